using TavrinDressUp.Engine.Diagnostics;

namespace TavrinDressUp.Engine.Storage;

/// <summary>
/// Keeps the preference file in step with the values: soon after a change the store is saved
/// again on a worker, so a game that is killed, or whose machine goes down, keeps what the player
/// chose. The changes of one moment (a frame that sets several keys) share a save; saves never
/// overlap, and the main thread never waits for the disk.
/// </summary>
public sealed class PreferencesAutoSave : IDisposable
{
    private readonly Preferences preferences;
    private readonly object gate = new();
    private Task saving = Task.CompletedTask;
    private bool isQueued;
    private bool isDisposed;

    public PreferencesAutoSave(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        this.preferences = preferences;
        preferences.Changed += OnChanged;
        // What changed before we were there (a worker may have stored a key meanwhile).
        if (preferences.HasUnsavedChanges)
        {
            OnChanged();
        }
    }

    /// <summary>Waits until every change made so far is saved, or its save has failed and said so.</summary>
    public void Flush()
    {
        Task last;
        lock (gate)
        {
            last = saving;
        }
        last.Wait();
    }

    /// <summary>Stops saving on changes; a save already begun still finishes.</summary>
    public void Dispose()
    {
        preferences.Changed -= OnChanged;
        lock (gate)
        {
            isDisposed = true;
        }
    }

    private void OnChanged()
    {
        lock (gate)
        {
            // A save that has not started yet will take this change along.
            if (isQueued || isDisposed)
            {
                return;
            }
            isQueued = true;
            saving = saving.ContinueWith(_ => SaveNow(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void SaveNow()
    {
        lock (gate)
        {
            // From here on a change asks for another save: this one may have read the values already.
            isQueued = false;
        }
        try
        {
            preferences.SaveChanges();
        }
        catch (IOException e)
        {
            // The values stay in memory: the next change, or the close, tries again.
            Log.Info($"The settings could not be saved: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Info($"The settings could not be saved: {e.Message}");
        }
    }
}
