using Xunit;

namespace CabinetMatch.Tests.Rendering;

/// <summary>
/// Tests that drive a real window with desktop events run on their own, after the rest of the suite, so the
/// game in the window is not starved of CPU by dozens of parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop";
}
