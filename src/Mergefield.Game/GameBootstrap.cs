using Mergefield.Engine.Hosting;
using Mergefield.Game.Content;

namespace Mergefield.Game;

/// <summary>Registers the game's scenes with a world and starts the world's game-wide state afresh, as a new run of the game.</summary>
public static class GameBootstrap
{
    public static void Register(World world)
    {
        Framework.GameWorld.Attach(world);
        Framework.GameWorld.Restart();
        world.Scenes.Register(StartupSceneBuilder.BuildIndex, "Startup", StartupSceneBuilder.Build);
        world.Scenes.Register(GameSceneBuilder.BuildIndex, "Game", GameSceneBuilder.Build);
    }

    /// <summary>Registers the scenes and opens the start-up scene.</summary>
    public static void Start(World world)
    {
        Register(world);
        // Once a run, before anything reads or rewrites the stored values.
        Meta.ProfileCheck.Run(world.Prefs, world.Log);
        world.Scenes.LoadSceneNow(StartupSceneBuilder.BuildIndex);
    }
}
