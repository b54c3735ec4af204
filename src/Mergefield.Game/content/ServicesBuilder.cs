using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Services;

namespace Mergefield.Game.Content;

/// <summary>
/// The start-up content that lives for the whole run: the ads facade on a child of its own parent, and the
/// remote-services starter on an object of its own.
/// </summary>
public static class ServicesBuilder
{
    public static void Build(World world)
    {
        var parent = new GameObject(world, "Ads");
        new GameObject(world, "AdsAdapter", parent.Transform).AddComponent<AdsAdapter>();
        new GameObject(world, "FireBaseRemote").AddComponent<FireBaseRemote>();
    }
}
