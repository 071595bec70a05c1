/*
 * Passes whenever the test project builds and the runner loads it.
 */
namespace Gainline.Game.Tests;

public class SanityTests
{
    [Fact]
    public void Builds() => Assert.True(true);
}
