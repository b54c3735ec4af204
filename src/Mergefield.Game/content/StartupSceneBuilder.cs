using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Content;

/// <summary>Builds the start-up scene (build index 0): the loading panel and the services that live for the whole run.</summary>
public static class StartupSceneBuilder
{
    public const int BuildIndex = 0;

    public static void Build(World world, Scene scene)
    {
        var camGo = new GameObject(world, "Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 6, -10);
        camGo.transform.rotation = Mathx.Euler(20, 0, 0);
        camGo.AddComponent<Camera>().backgroundColor = Color.Hex("#2B3A67");

        var canvas = UiFactory.CreateCanvas(world, "Loading", 5);
        var content = Ui.Full(canvas, "content");
        UiFactory.CreatePanel(content, "bg", Color.Hex("#2B3A67"));
        Ui.Label(content, "title", "MERGEFIELD", 120, Palette.Gold, new Vector2(0, 260), new Vector2(1000, 160), outline: 6);
        Ui.Label(content, "tagline", "merge  -  battle  -  win", 46, Color.Hex("#FFFFFFC0"), new Vector2(0, 140), new Vector2(900, 70));
        Ui.Image(content, "coin", "coin", Color.white, new Vector2(0, -80), new Vector2(220, 220)).gameObject.AddComponent<Meta.Bob>();
        var text = Ui.Label(content, "txtLoading", "Loading 0%", 56, Color.white, new Vector2(0, -330), new Vector2(800, 80));
        content.gameObject.SetActive(false);

        var loader = new GameObject(world, "SceneData").AddComponent<SceneData>();
        loader.content = content.gameObject;
        loader.txtLoading = text;

        ServicesBuilder.Build(world);
    }
}
