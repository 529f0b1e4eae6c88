namespace Platform;

/// <summary>What a mesh's faces follow from: where it stands, its shape and its colour.</summary>
internal readonly record struct MeshFacesKey(Matrix4x4 Matrix, MeshShape Shape, Color Color, float Alpha, bool Mirrored);
