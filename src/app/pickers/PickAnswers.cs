using Wishreel.Platform.Engine;

namespace Wishreel.App.Pickers;

/// <summary>Brings a pick's answer back to the main loop, for a component that still exists.</summary>
public static class PickAnswers
{
    /// <summary>A pick that fails is logged and answers nothing, as a failing plugin call always has.</summary>
    public static void Await(Component receiver, Func<Task<string?>> pick, Action<string?> answer)
    {
        var game = receiver.Game;
        Task<string?> task;
        try
        {
            task = pick();
        }
        catch (Exception e)
        {
            game.Log.Info("Exception::" + e.Message);
            return;
        }
        task.ContinueWith(done => game.Post(() =>
        {
            if (!done.IsCompletedSuccessfully)
                game.Log.Info("Exception::" + done.Exception?.GetBaseException().Message);
            else if (!receiver.IsDestroyed)
                answer(done.Result);
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
