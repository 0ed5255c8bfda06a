namespace Mosswood.Platform;

/// <summary>
/// The small note at the top of every screen while saves fail: why, in the game's language, and where to read
/// more. It blocks nothing, stays until a save succeeds, and then goes.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Template = "ui/SaveNotice";

    /// <summary>The note's reasons; the one that applies is shown.</summary>
    public SceneObject? save_notice_full;
    public SceneObject? save_notice_readonly;
    public SceneObject? save_notice_other;
    public SceneObject? save_notice_nofolder;

    /// <summary>Shows and hides the note as the store's saves fail and succeed again.</summary>
    public static void Watch(Engine engine, ISaveHealth store)
    {
        SceneObject? shown = null;
        store.SaveProblemChanged += problem =>
        {
            // A note that cannot be shown (a save from the crash path, mid-teardown) must never break the save itself.
            try { Update(problem); }
            catch (Exception e) { engine.Services.Log.Error($"Could not show the note that saving failed: {e.Message}"); }
        };
        // A store that cannot save from the start (no data folder) says so before the first save.
        if (store.LastSaveProblem != SaveProblem.None)
        {
            try { Update(store.LastSaveProblem); }
            catch (Exception e) { engine.Services.Log.Error($"Could not show the note that the game cannot be saved: {e.Message}"); }
        }

        void Update(SaveProblem problem)
        {
            if (problem == SaveProblem.None)
            {
                shown?.Destroy();
                shown = null;
                engine.MarkDirty();
                return;
            }
            if (shown is not { IsDestroyed: false })
            {
                var t = engine.LoadTemplate(Template);
                if (t == null) return; // the failure itself is in the log already
                shown = engine.Instantiate(t, engine.Overlay);
            }
            shown.GetComponent<SaveNotice>()?.Show(problem);
            engine.MarkDirty();
        }
    }

    public void Show(SaveProblem problem)
    {
        save_notice_full?.SetActive(problem == SaveProblem.DiskFull);
        save_notice_readonly?.SetActive(problem == SaveProblem.NotWritable);
        save_notice_nofolder?.SetActive(problem == SaveProblem.NoFolder);
        save_notice_other?.SetActive(problem is not (SaveProblem.DiskFull or SaveProblem.NotWritable or SaveProblem.NoFolder));
    }
}
