using System.Collections;
using System.Globalization;
using System.Reflection;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Storage;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;
using Mergefield.Simulation;

namespace Mergefield.Desktop.Tests.Sprites;

/// <summary>
/// Every sprite name the game gives an image or a ground sprite, learnt from the game itself: each level built
/// poor with an empty board and rich with a full board of both kinds and every grade, every object of its scenes
/// walked (hidden popups too), every template its objects refer to built and walked, every picture its components
/// keep to show later; and the bot playing the first levels with every advert, which opens the popups the way a
/// player does while every name set on an image is heard.
/// </summary>
internal static class GameSpriteNames
{
    /// <summary>Each name with where it was first met.</summary>
    public static SortedDictionary<string, string> Collect(int botLevels)
    {
        var names = new SortedDictionary<string, string>(StringComparer.Ordinal);
        string where = "";
        using var listening = SpriteNames.Listen(n => names.TryAdd(n, where));

        int levels = 1;
        for (int level = 1; level <= levels; level++)
            foreach (bool rich in new[] { false, true })
            {
                where = $"level {level} {(rich ? "rich, full board" : "poor, empty board")}";
                var host = Start(level, rich);
                levels = LevelControl.levelCount;
                Walk(host.World, names, where);
                Mergefield.Game.Framework.GameWorld.Detach();
            }

        where = $"the bot's play of levels 1-{botLevels} with adverts";
        var run = new PlayerRun(0, new SimulationSettings { FirstLevel = 1, LastLevel = botLevels, Runs = 1, Jobs = 1, Adverts = AdvertKinds.all }).Play();
        Assert.Empty(run.Faults);
        return names;
    }

    private static HeadlessHost Start(int level, bool rich)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Profile.KeyLevelUnlock, level - 1);
        prefs.SetString(Profile.KeyLongCoin, rich ? "900000000000000" : "0");
        if (rich)
        {
            // Both kinds, every grade the board can hold: cell i holds grade i.
            var cells = Enumerable.Range(0, 15).Select(i => $$"""{"type":{{i % 2}},"evolution":{{i}},"index_pos":{{i}}}""");
            prefs.SetString(Profile.KeyCurrentTeam, $$"""{"positions":[{{string.Join(",", cells)}}]}""");
        }
        prefs.SetInt(Profile.KeyLoginDay, DateTime.Now.Day);
        prefs.SetInt(Profile.KeyDayCountFromInstall, 1);
        var host = new HeadlessHost(seed: level, prefs, new DeviceInfo { IsDevelopmentBuild = true });
        Mergefield.Game.GameBootstrap.Start(host.World);
        host.StepUntil(() => LevelControl.instance is { cur_level: > 0 }, 60 * 10);
        host.StepFrames(120);
        return host;
    }

    private static void Walk(World world, IDictionary<string, string> names, string where)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var scenes = new List<Scene> { world.Scenes.PersistentScene, world.Scenes.ActiveScene };
        foreach (var scene in scenes)
            foreach (var root in scene.RootObjects.ToArray())
                WalkTree(world, root, names, where, seen);
    }

    private static void WalkTree(World world, GameObject root, IDictionary<string, string> names, string where, HashSet<object> seen)
    {
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components)
        {
            switch (c)
            {
                case Image { SpriteName: { Length: > 0 } n }: names.TryAdd(n, $"{where}: {Path(c.Transform)}"); break;
                case SpriteRenderer s: names.TryAdd(s.SpriteName, $"{where}: {Path(c.Transform)}"); break;
            }
            foreach (var field in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var value in Values(field.GetValue(c)))
                    switch (value)
                    {
                        case UiPicture p: names.TryAdd(p.spriteName, $"{where}: {c.GetType().Name}.{field.Name}"); break;
                        case Prefab template when seen.Add(template):
                            var copy = template.Instantiate(world);
                            WalkTree(world, copy, names, $"{where}: template {template.Name}", seen);
                            GameObject.Destroy(copy);
                            break;
                    }
        }
    }

    private static IEnumerable<object> Values(object? value) => value switch
    {
        null or string => [],
        UiPicture or Prefab => [value],
        IEnumerable many => many.Cast<object?>().Where(v => v is UiPicture or Prefab).Cast<object>(),
        _ => [],
    };

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    public static string Describe(IEnumerable<KeyValuePair<string, string>> names) =>
        string.Join("\n", names.Select(kv => string.Create(CultureInfo.InvariantCulture, $"'{kv.Key}' ({kv.Value})")));
}
