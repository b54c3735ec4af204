using System.Globalization;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Timing;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Framework;

public enum SceneEnum { Splash = 0, Home = 1, Ingame = 2 }

/// <summary>The start-up scene's loader: after 3 s it loads the game scene in the background, showing the progress.</summary>
public sealed class SceneData : SingletonBehivour<SceneData>
{
    public GameObject content = null!;
    public Text txtLoading = null!;

    private static readonly WaitForSeconds StartDelay = new(3f);

    protected override void Start() => StartCoroutine(Begin());

    private System.Collections.IEnumerator Begin()
    {
        // A start-up scene loaded again brings its own loader; the kept one from the last visit would load the
        // game scene a second time, so the newcomer retires it.
        var kept = new List<SceneData>();
        World.Scenes.FindObjectsOfType(kept, includeInactive: true);
        foreach (var other in kept)
            if (other != this) GameObject.Destroy(other.GameObject);
        World.DontDestroyOnLoad(GameObject);
        yield return StartDelay;
        StartCoroutine(IELoadscene(1));
    }

    [Event(EventKey.LoadScene)]
    public void LoadScene(int s) => StartCoroutine(IELoadscene(s));

    public System.Collections.IEnumerator IELoadscene(int index)
    {
        content.SetActive(true);
        var op = World.Scenes.LoadSceneAsync(index);
        op.AllowSceneActivation = false;
        while (true)
        {
            if (op.IsDone || op.Progress >= 0.9f)
            {
                txtLoading.Content = "Loading 100%";
                yield return null;
                break;
            }
            txtLoading.Content = "Loading " + ((int)(op.Progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
            yield return null;
        }
        content.SetActive(false);
        op.AllowSceneActivation = true;
    }
}
