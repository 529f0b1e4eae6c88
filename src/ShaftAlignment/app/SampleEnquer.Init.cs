using Platform;

namespace ShaftAlignment;

public sealed partial class SampleEnquer
{
    public static SampleEnquer? instance { get; set; }

    static SampleEnquer() => ResetHooks.Register(nameof(SampleEnquer), () => instance = null);

    /// <summary>Creates the instance when there is none.</summary>
    public static void Init() => instance ??= new SampleEnquer();
}
