/*
 * Compares ApplicationInfo.Name with the expected text, a minimal check of the application
 * assembly.
 */
namespace ShaftAlignment.Tests;

public class SmokeTests
{
    [Fact]
    public void Application_assembly_loads() => Assert.Equal("ShaftAlignment", ApplicationInfo.Name);
}
