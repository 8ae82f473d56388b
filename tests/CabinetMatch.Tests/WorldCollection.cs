using Xunit;

namespace CabinetMatch.Tests;

/// <summary>Tests that use the world or other static engine state run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
