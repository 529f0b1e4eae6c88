namespace Platform;

/// <summary>A renderer a draw takes: its place in scene order, its points in the draw's list, its farthest point's depth and its pose.</summary>
internal readonly record struct SceneItem(Renderer Renderer, int Order, int Start, int Count, float Depth, bool Mirrored, Matrix4x4 Matrix);
