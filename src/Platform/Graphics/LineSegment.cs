using System.Numerics;

namespace Platform.Graphics;

/// <summary>One drawn piece of a <see cref="UILineRenderer"/>, in the renderer's own coordinates.</summary>
public readonly record struct LineSegment(Vector2 From, Vector2 To, float Width, Color Color);
