using Xunit;

namespace CabinetMatch.Tests;

[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
