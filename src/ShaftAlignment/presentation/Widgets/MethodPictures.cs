using Platform;

namespace ShaftAlignment.Widgets;

/// <summary>The pictures of the measuring methods: each method's icon and its sample button per point.</summary>
public static class MethodPictures
{
    /// <summary>Puts the four measuring methods into the package with their pictures.</summary>
    public static void RegisterMethods() => MeasurementMethodAssets.Register(Icon, SampleButton);

    /// <summary>The icon of the method <paramref name="method"/>.</summary>
    public static Sprite Icon(string method) => OwnPictures.Named(method, method, 128, 128);

    /// <summary>The sample button of <paramref name="method"/> for <paramref name="point"/> ("9", "12" or "3").</summary>
    public static Sprite SampleButton(string method, string point) =>
        OwnPictures.Named(method + "Button" + point, "PointStrip" + point, 280, 20);
}
