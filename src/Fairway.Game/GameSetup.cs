using System.Text.Json;
using Fairway.Engine;

namespace Fairway.Game;

/// <summary>What the game adds to an engine: its layers and scenes, and its lines of the run report.</summary>
public static class GameSetup
{
    /// <summary>Names the physics layers and registers the scenes; the first scene is where a run starts.</summary>
    public static void Register(EngineRuntime runtime)
    {
    }

    /// <summary>Adds the game's figures to the JSON report of a run.</summary>
    public static void WriteReport(Utf8JsonWriter json)
    {
    }
}
