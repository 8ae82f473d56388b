/*
 * Keeps test classes marked "World" from running in parallel with any others.
 */
using Xunit;

[CollectionDefinition("World", DisableParallelization = true)] public sealed class WorldCollection;
