namespace QvCore;

/// <summary>A rectangle in world units.</summary>
public readonly record struct GameBoundary(float xMin, float xMax, float yMin, float yMax);
