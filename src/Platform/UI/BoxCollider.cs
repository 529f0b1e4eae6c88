namespace Platform;

/// <summary>A box-shaped hit area; only its enabled flag is kept (it takes no part in taps here).</summary>
public sealed class BoxCollider : Component
{
}
