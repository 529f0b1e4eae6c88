using Platform;

namespace ShaftAlignment;

public sealed partial class SampleEnquer
{
    static SampleEnquer() => ResetHooks.Register(nameof(SampleEnquer), () => instance = null);

    public static SampleEnquer? instance { get; set; }

    /// <summary>
    /// Creates the instance when there is none; the instance subscribes the four queue handlers once,
    /// so a second call cannot queue every reading twice.
    /// </summary>
    public static void Init() => instance ??= new SampleEnquer();
}
