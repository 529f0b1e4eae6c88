/*
 * Shows that the Platform assembly loads and gives its name.
 */
namespace Platform.Tests;

public class SmokeTests
{
    [Fact]
    public void Platform_assembly_loads() => Assert.Equal("Platform", PlatformInfo.Name);
}
