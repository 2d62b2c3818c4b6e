/*
 * Shows that the tests can reach Engine, by its name.
 */
using Engine;

namespace FactorMatch.Tests;

public class SmokeTest
{
    [Fact]
    public void EngineLoads() => Assert.Equal("Engine", EngineInfo.Name);
}
