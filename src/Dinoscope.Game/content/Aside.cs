namespace Dinoscope.Game.content;

/// <summary>Start-up work made beside the main thread.</summary>
internal static class Aside
{
    /// <summary>
    /// Runs <paramref name="work"/> on a thread of its own: on the pool it would hold a worker that the
    /// game's own short tasks (the analytics check) expect to find free, and they would end later.
    /// </summary>
    public static Task Run(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
