namespace Qorv.Learn.Tests.Startup;

/// <summary>
/// Start-up tests touch process-wide state (the registries, the hubs, Engine.DB, the main
/// navigation layer); they run one at a time and apart from the other test classes.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartupCollection
{
    public const string Name = "Startup";
}
