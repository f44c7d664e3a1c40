namespace Fairway.Engine.Tests;

/// <summary>
/// Only one engine runs in a process at a time and its facades are static, so every test that
/// starts one belongs to this collection, which xunit runs one test at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
