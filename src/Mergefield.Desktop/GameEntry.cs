using System.Reflection;
using Mergefield.Desktop.Demo;
using Mergefield.Engine.Hosting;

namespace Mergefield.Desktop;

/// <summary>
/// The one seam between the program and the game's content: the game's scene builders when the game assembly has
/// them (a static <c>Mergefield.Game.GameBootstrap.Register(World)</c>), otherwise the demo scene as build index 0.
/// </summary>
internal static class GameEntry
{
    public static void RegisterScenes(World world)
    {
        var bootstrap = Type.GetType("Mergefield.Game.GameBootstrap, Mergefield.Game", throwOnError: false);
        var register = bootstrap?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(World)]);
        if (register is not null)
        {
            register.Invoke(null, [world]);
            if (world.Scenes.HasScene(0)) return;
            world.Log.Warning("the game registered no scene 0; showing the demo");
        }
        DemoScene.Register(world);
    }
}
