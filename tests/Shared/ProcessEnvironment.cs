using Xunit;

namespace PatrolDrive.Testing;

/// <summary>
/// Tests that change the process's environment variables (HOME, XDG_DATA_HOME) run alone: every other test of the
/// assembly runs in parallel, and a child process or a default data folder resolved meanwhile would see them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironment
{
    public const string Name = "process environment";
}
