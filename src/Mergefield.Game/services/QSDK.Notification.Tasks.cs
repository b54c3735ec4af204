using System.Text;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;

namespace QuillSDK;

public static partial class QSDK
{
    public static partial class Notification
    {
        /// <summary>A service call that throws instead of returning a task counts as a faulted task.</summary>
        private static Task Call(Func<Task> start)
        {
            try
            {
                return start() ?? Task.FromException(new InvalidOperationException("The push service returned no task."));
            }
            catch (Exception e)
            {
                return Task.FromException(e);
            }
        }

        /// <summary>Hands the finished task back to the main thread, where the completion handler runs.</summary>
        private static void Finish(World world, Task task, Action<bool, string?>? onFinish, string operation)
        {
            task.ContinueWith(t => world.MainThread.Post(() => ActiveFinishEvent(onFinish, t, operation)),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        /// <summary>Turns a finished task into (completed, error text) for <paramref name="onFinish"/>.</summary>
        internal static void ActiveFinishEvent(Action<bool, string?>? onFinish, Task task, string operation)
        {
            if (onFinish is null) return;
            if (task.IsCanceled)
            {
                onFinish(false, operation + " canceled");
                return;
            }
            if (task.IsFaulted)
            {
                var text = new StringBuilder(operation).Append(" encounted an error");
                foreach (var e in task.Exception!.Flatten().InnerExceptions)
                {
                    if (e is PushServiceException service) text.Append("Error.").Append(service.ErrorCode.ToString()).Append(": ");
                    text.Append(e.ToString());
                }
                onFinish(false, text.ToString());
                return;
            }
            onFinish(task.IsCompleted, null);
        }
    }
}
