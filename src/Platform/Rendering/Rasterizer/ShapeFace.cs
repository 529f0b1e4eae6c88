namespace Platform;

/// <summary>A face of a unit shape: its corners' indices, in the order whose winding gives <see cref="Normal"/>, the outward normal (not of unit length).</summary>
internal readonly record struct ShapeFace(int[] Indices, Vector3 Normal);
