using System.Numerics;
using Tempered.Content;
using Tempered.Engine;
using static Tempered.Scenes.UiKit;

namespace Tempered.Scenes;

/// <summary>What the fight's builder hands on: the parts the fight's result screens are built around.</summary>
public sealed class FightStage
{
    /// <summary>The fight's canvas and its in-fight panel (health and stamina bars).</summary>
    public GameObject canvas, gamePanel;
    /// <summary>The camera the fight is seen through (shaken on impacts).</summary>
    public GameObject fightCamera;
    /// <summary>The camera set-up for a lost fight: low and close on the fallen player. Inactive until then.</summary>
    public GameObject lossCamera;
}
