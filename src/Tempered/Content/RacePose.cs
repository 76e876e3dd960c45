using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

/// <summary>The stances a racer is shown in: waiting for the turn, cheering a win, slumped after a loss.</summary>
public enum RacePose { Ready, Win, Lose }
