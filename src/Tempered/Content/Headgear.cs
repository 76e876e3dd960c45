using Tempered.Engine;

namespace Tempered.Content;

/// <summary>What sets one fighter model apart: headgear, beard, build and size.</summary>
public enum Headgear { None, Hood, Bandana, Helmet, HornedHelmet, Crown }
