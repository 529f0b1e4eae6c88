/*
 * Checks the build records of the four product editions: their names, packages, scenes, version
 * and package file name. Plain Configuration objects test the derived properties,
 * BuildConfigurations.Create tests the filled-in records, and Register tests that a record can be
 * loaded from the shared resources. The registration test sits in its own class because it changes
 * global state and has to reset it.
 */
using Platform;
using ShaftAlignment.Build;

namespace ShaftAlignment.Tests.app;

public class BuildConfigurationTests
{
    [Fact]
    public void The_package_file_name_joins_maker_product_and_version()
    {
        var configuration = new Configuration { CompanyName = "Example", ProductId = ProductId.VEZ, Version = "1.2" };

        // Spaces in the product name become underscores, while hyphens join the three parts.
        Assert.Equal("Example-Shaft_Alignment_Vertical-1.2.apk", configuration.File);
    }

    /// <summary>
    /// Brand and orientation are independent: RORIVOVA is both ORN and vertical. IsZAV is true for
    /// ZAV alone, so it does not mean every edition that is not ORN.
    /// </summary>
    [Theory]
    [InlineData(ProductId.ZAV, "Shaft Alignment", "zav", false, true, false)]
    [InlineData(ProductId.VEZ, "Shaft Alignment Vertical", "vez", false, false, true)]
    [InlineData(ProductId.RIRI, "ORN D", "riri", true, false, false)]
    [InlineData(ProductId.RORIVOVA, "ORN D Vertical", "rorivova", true, false, true)]
    public void Each_edition_has_its_name_prefix_and_branding(ProductId id, string name, string prefix, bool isOrn, bool isZav, bool isVertical)
    {
        var configuration = new Configuration { ProductId = id };

        Assert.Equal(name, configuration.ProductName);
        Assert.Equal(prefix, configuration.VersionTagPrefix);
        Assert.Equal(isOrn, id.IsOrn());
        Assert.Equal(isZav, id.IsZAV());
        Assert.Equal(isVertical, configuration.IsVerticalEdition);
    }

    [Fact]
    public void An_unknown_edition_has_no_product_name()
    {
        // C# allows casting any integer to an enum, so an undefined id such as 4 has to fail with
        // an exception instead of giving a blank name.
        Assert.Throws<InvalidOperationException>(() => new Configuration { ProductId = (ProductId)4 }.ProductName);
    }

    /// <summary>
    /// The scene follows the orientation, not the brand: ZAV and RIRI share vy_zav, VEZ and
    /// RORIVOVA share vy_vez.
    /// </summary>
    [Theory]
    [InlineData(ProductId.ZAV, "com.example.shaftalignment", "vy_zav")]
    [InlineData(ProductId.VEZ, "com.example.shaftalignment.vertical", "vy_vez")]
    [InlineData(ProductId.RIRI, "com.example.orn.d", "vy_zav")]
    [InlineData(ProductId.RORIVOVA, "com.example.orn.d.vertical", "vy_vez")]
    public void Each_edition_package_carries_its_record(ProductId id, string package, string scene)
    {
        var configuration = BuildConfigurations.Create(id);

        Assert.Equal(id, configuration.ProductId);
        Assert.Equal(package, configuration.Package);
        Assert.Equal([scene], configuration.Scenes);
        Assert.Equal("Example", configuration.CompanyName);
        Assert.Equal(BuildTarget.ANDROID, configuration.BuildTarget);
        Assert.Equal("1.0.0", configuration.Version);
    }

    /// <summary>
    /// The version comes from the assembly, so raising it means changing the expected 1.0.0 here
    /// and in the record test above.
    /// </summary>
    [Fact]
    public void The_version_is_the_application_assembly_version_without_build_metadata()
    {
        Assert.Equal("1.0.0", BuildConfigurations.ApplicationVersion);
        Assert.Equal("Example-Shaft_Alignment-1.0.0.apk", BuildConfigurations.Create(ProductId.ZAV).File);
    }
}

[Collection("App")]
public sealed class BuildConfigurationRegistrationTests : IDisposable
{
    /// <summary>
    /// Resources are static, so a record left registered would be visible to later tests.
    /// </summary>
    public void Dispose() => Platform.Resources.Reset();

    [Fact]
    public void Registering_puts_the_record_at_its_resource_path()
    {
        var registered = BuildConfigurations.Register(ProductId.VEZ);

        // Both lookups must return the registered instance itself, whether asked for by its own
        // type or as a DataAsset.
        Assert.Same(registered, Platform.Resources.Load<Configuration>("Build/Configuration"));
        Assert.Same(registered, Platform.Resources.Load<DataAsset>("Build/Configuration"));
    }
}
