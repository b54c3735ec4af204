using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.Tests.Scenes;

/// <summary>A window runs the step that builds a scene apart from the others, so it is told ahead of exactly that step.</summary>
public class ActivationDueTests
{
    public enum Load { Immediate, BackgroundHeldThenAllowed, BackgroundAllowedAtOnce }

    [Theory]
    [InlineData(Load.Immediate, true)]
    [InlineData(Load.BackgroundHeldThenAllowed, true)]
    // Swaps in the step it reaches 90%, which depends on that step's time: never said to be due.
    [InlineData(Load.BackgroundAllowedAtOnce, false)]
    public void Is_true_only_just_before_the_step_that_swaps_scenes(Load load, bool foretold)
    {
        var host = new HeadlessHost();
        var scenes = host.World.Scenes;
        scenes.BackgroundLoadSeconds = 0.1f;
        int built = 0;
        scenes.Register(1, "Next", (_, _) => built++);
        Assert.False(scenes.ActivationDue);

        SceneLoadOperation? op = null;
        if (load == Load.Immediate) scenes.LoadScene(1);
        else
        {
            op = scenes.LoadSceneAsync(1);
            op.AllowSceneActivation = load == Load.BackgroundAllowedAtOnce;
        }

        var due = new List<bool>();
        int swappedIn = -1;
        for (int step = 0; step < 60 && swappedIn < 0; step++)
        {
            // A held load is let go well after it reached 90%, as the loading screen does.
            if (load == Load.BackgroundHeldThenAllowed && step == 30) op!.AllowSceneActivation = true;
            due.Add(scenes.ActivationDue);
            host.Step();
            if (built > 0) swappedIn = step;
        }

        Assert.True(swappedIn >= 0, "the scene never swapped");
        var expected = Enumerable.Range(0, swappedIn + 1).Select(step => foretold && step == swappedIn);
        Assert.Equal(expected, due);
        Assert.False(scenes.ActivationDue);
    }
}
