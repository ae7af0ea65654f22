namespace Kelo.Tests.Context;

/// <summary>
/// Tests that read the process-wide current context run on their own: other fixtures start contexts in their
/// worlds, and one starting in parallel would take "current" away mid-test.
/// </summary>
[CollectionDefinition("Current avatar context", DisableParallelization = true)]
public sealed class CurrentContextCollection
{
}
