using Mergefield.Engine.Hosting;

namespace Mergefield.Desktop;

/// <summary>
/// Runs a frame's world steps on a worker thread while the window goes on drawing frames of its own (a held
/// picture), for steps known to take several frames: the world's first step and the step that builds a scene. The
/// steps are the same steps in the same order, only on another thread; the window's thread touches nothing of the
/// world until <see cref="Finish"/> has handed it back.
/// </summary>
internal sealed class StepsOffThread
{
    private readonly Task _task;
    private readonly World _world;

    private StepsOffThread(Task task, World world)
    {
        _task = task;
        _world = world;
    }

    /// <summary>Detaches the world from the calling thread and runs <paramref name="steps"/> on a worker.</summary>
    public static StepsOffThread Start(World world, Action steps)
    {
        Game.Framework.GameWorld.Detach();
        var task = Task.Factory.StartNew(() =>
        {
            // The game's static helpers read the world bound to the thread that runs it.
            Game.Framework.GameWorld.Attach(world);
            try
            {
                steps();
            }
            finally
            {
                Game.Framework.GameWorld.Detach();
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return new StepsOffThread(task, world);
    }

    public bool IsDone => _task.IsCompleted;

    /// <summary>Waits for the steps and makes the world the calling thread's again; a step's failure is thrown here.</summary>
    public void Finish()
    {
        try
        {
            _task.GetAwaiter().GetResult();
        }
        finally
        {
            Game.Framework.GameWorld.Attach(_world);
        }
    }
}
