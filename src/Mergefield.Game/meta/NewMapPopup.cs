using Mergefield.Engine.Scenes;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

/// <summary>Shows the picture of one map.</summary>
public sealed class NewMapPopup : Popup
{
    private static readonly WorldStatic<int> MapIndex = new();

    public static int map_index { get => MapIndex.Value; set => MapIndex.Value = value; }

    public List<GameObject> maps = new();

    /// <summary>Opens on the picture of a map index.</summary>
    public override void Show(object? data)
    {
        base.Show(data);
        map_index = (int)data!;
        for (int i = 0; i < maps.Count; i++) maps[i].SetActive(i == map_index);
    }
}
