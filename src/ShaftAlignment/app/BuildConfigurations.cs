using System.Reflection;
using Platform;
using ShaftAlignment.Build;

namespace ShaftAlignment;

/// <summary>
/// The build configuration record of each edition's package, as the package would carry it.
/// <see cref="Register"/> puts the edition's record into the platform's resources.
/// </summary>
public static class BuildConfigurations
{
    public const string CompanyName = "Example";

    /// <summary>The application's own version: the assembly's informational version without build metadata.</summary>
    public static string ApplicationVersion { get; } = ReadVersion();

    /// <summary>A fresh record for <paramref name="productId"/>.</summary>
    public static Configuration Create(ProductId productId)
    {
        var configuration = DataAsset.Create<Configuration>();
        configuration.Name = "Configuration";
        configuration.ProductId = productId;
        configuration.CompanyName = CompanyName;
        configuration.Version = ApplicationVersion;
        configuration.BuildTarget = BuildTarget.ANDROID;
        (configuration.Package, configuration.Scenes) = productId switch
        {
            ProductId.ZAV => ("com.example.shaftalignment", new[] { "vy_zav" }),
            ProductId.VEZ => ("com.example.shaftalignment.vertical", new[] { "vy_vez" }),
            ProductId.RIRI => ("com.example.orn.d", new[] { "vy_zav" }),
            ProductId.RORIVOVA => ("com.example.orn.d.vertical", new[] { "vy_vez" }),
            _ => throw new ArgumentOutOfRangeException(nameof(productId), productId, "No such edition."),
        };
        return configuration;
    }

    /// <summary>Registers the edition's record at "Build/Configuration" and returns it.</summary>
    public static Configuration Register(ProductId productId)
    {
        var configuration = Create(productId);
        Resources.Register(ResourceManager.BuildConfigurationPath, configuration);
        return configuration;
    }

    private static string ReadVersion()
    {
        var assembly = typeof(BuildConfigurations).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
