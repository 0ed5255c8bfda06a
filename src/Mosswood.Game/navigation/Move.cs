using System.Numerics;
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>Shows one stage at a time under "stage", records it and saves.</summary>
public sealed class Move : Component
{
    public SceneObject? now;
    public SceneObject? stage;

    public override void Awake() => stage = Find("stage");

    public void OnMove(string sceneName)
    {
        var template = Engine.LoadTemplate("gameScenes/" + sceneName);
        if (template == null)
        {
            // Whoever supports the player reads the log: in English, once per failed move.
            LogError($"Stage '{sceneName}' has no template (gameScenes/{sceneName}.yaml); the stage shown stays.");
            return;
        }
        now?.Destroy();
        now = Engine.Instantiate(template, stage);
        now.LocalPosition = Vector2.Zero;
        now.LocalScale = 1;
        // The keyboard's ring starts in the new view, not on a toolbar button that outlived the old one.
        Engine.Focus.Restart();
        var g = G;
        if (sceneName != "ending") g.presentScene = sceneName;
        g.OnSave();
    }
}
