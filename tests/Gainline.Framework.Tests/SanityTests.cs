/*
 * Passes whenever the test assembly builds, loads and runs.
 */
namespace Gainline.Framework.Tests;

public class SanityTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
