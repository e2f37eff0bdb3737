using Platform;

namespace Game.Modelling;

/// <summary>One paint of a terrain (grass, sand, gravel): its name and the colour it blends in.</summary>
public readonly record struct PaintLayer(string Name, Color Color);
