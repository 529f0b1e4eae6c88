using Platform;

namespace ShaftAlignment;

/// <summary>The four packaged measuring-method records and their resource paths.</summary>
public static class MeasurementMethodAssets
{
    public const string TriPointPath = "MeasurmentMethods/TriPoint";
    public const string VestroPath = "MeasurmentMethods/Vestro";
    public const string ClockWithInclinometersPath = "MeasurmentMethods/ClockWithInclinometers";
    public const string ClockBasicPath = "MeasurmentMethods/ClockBasic";

    // One sample button per point: 9, 12 and 3 o'clock.
    private static readonly string[] Points = ["9", "12", "3"];

    /// <summary>The resource path of a stored method type; any other number gives the three-point method.</summary>
    public static string PathOf(int storedType) => storedType switch
    {
        (int)MeasurementMethod.MethodType.VESTRO => VestroPath,
        (int)MeasurementMethod.MethodType.TRIPOINT => TriPointPath,
        (int)MeasurementMethod.MethodType.CLOCK_INCL => ClockWithInclinometersPath,
        (int)MeasurementMethod.MethodType.CLOCK_NO_INCL => ClockBasicPath,
        _ => TriPointPath,
    };

    /// <summary>
    /// Puts the four records into the package, as the application ships them. The pictures are the
    /// screens': <paramref name="methodPicture"/> gives a method's icon by the method's name,
    /// <paramref name="buttonPicture"/> its sample button for a point ("9", "12" or "3").
    /// </summary>
    public static void Register(Func<string, Sprite> methodPicture, Func<string, string, Sprite> buttonPicture)
    {
        ArgumentNullException.ThrowIfNull(methodPicture);
        ArgumentNullException.ThrowIfNull(buttonPicture);
        var pictures = (methodPicture, buttonPicture);
        Register(TriPointPath, "TriPoint", MeasurementMethod.MethodType.TRIPOINT, forCalculations: true, forGuiding: true, pictures);
        Register(VestroPath, "Vestro", MeasurementMethod.MethodType.VESTRO, forCalculations: true, forGuiding: true, pictures);
        Register(ClockWithInclinometersPath, "ClockWithInclinometers", MeasurementMethod.MethodType.CLOCK_INCL, forCalculations: false, forGuiding: true, pictures);
        Register(ClockBasicPath, "ClockBasic", MeasurementMethod.MethodType.CLOCK_NO_INCL, forCalculations: false, forGuiding: false, pictures);
    }

    private static void Register(
        string path, string name, MeasurementMethod.MethodType type, bool forCalculations, bool forGuiding,
        (Func<string, Sprite> Method, Func<string, string, Sprite> Button) pictures)
    {
        // Registered fresh (not enabled yet): the first load enables it, as on the device.
        var method = new MeasurementMethod
        {
            Name = name,
            Type = type,
            UseInclinometersForCalculations = forCalculations,
            UseInclinometersForGuiding = forGuiding,
            MethodSprite = pictures.Method(name),
            MeasureButtonSprites = [.. Points.Select(point => pictures.Button(name, point))],
        };
        Resources.Register(path, method);
    }
}
