using System.Runtime.CompilerServices;

namespace CabinetMatch.Tests;

internal static class TestDefaults
{
    /// <summary>Scenes built by tests get no ads unless a test asks for them with --ads, so cards never cover a test's taps.</summary>
    [ModuleInitializer]
    internal static void NoAdsUnlessAsked()
    {
        AdScenario.Default = "none";
        // A fresh profile's first level opens the how-to-play panel and shows the hand; tests ask for that themselves.
        FirstLevelGuide.Taught = false;
    }
}
