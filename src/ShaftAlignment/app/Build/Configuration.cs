using System.Globalization;
using Platform;

namespace ShaftAlignment.Build;

/// <summary>The build configuration record of a package, the resource "Build/Configuration".</summary>
public class Configuration : DataAsset
{
    public string Package { get; set; } = string.Empty;

    public ProductId ProductId { get; set; }

    public string CompanyName { get; set; } = string.Empty;

    public IReadOnlyList<string> Scenes { get; set; } = [];

    public Sprite? SplashScreenLogo { get; set; }

    public Texture2D? AppIcon { get; set; }

    public Texture2D? AdaptiveAppIconBackground { get; set; }

    public Texture2D? AdaptiveAppIconForeground { get; set; }

    public BuildTarget BuildTarget { get; set; }

    public string ScriptingDefines { get; set; } = string.Empty;

    public string Version { get; set; } = string.Empty;

    public string ProductName => ProductId switch
    {
        ProductId.ZAV => "Shaft Alignment",
        ProductId.VEZ => "Shaft Alignment Vertical",
        ProductId.RIRI => "ORN D",
        ProductId.RORIVOVA => "ORN D Vertical",
        _ => throw new InvalidOperationException($"Unknown product id {(int)ProductId}."),
    };

    /// <summary>True for the vertical editions: their product name contains "ertical".</summary>
    public bool IsVerticalEdition => ProductName.Contains("ertical", StringComparison.Ordinal);

    /// <summary>The package file name, for example "Example-Shaft_Alignment_Vertical-1.2.apk".</summary>
    public string File => CompanyName + "-" + ProductName.Replace(' ', '_') + "-" + Version + ".apk";

    /// <summary>The edition's name in lower case, for example "zav".</summary>
    public string VersionTagPrefix => ProductId.ToString().ToLowerInvariant();

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Package} {ProductId} {Version}");
}
