/*
 * Checks that the engine reports its product name as Gainline.
 */
namespace Gainline.Engine.Tests;

public class SanityTests
{
    [Fact]
    public void ProductNameIsGainline() => Assert.Equal("Gainline", EngineInfo.ProductName);
}
