using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>
/// The present try at a sequence lock, as its strip shows it: the presses since the last full try. The lock's own
/// entry keeps every press (the solution may lie anywhere in it); this is only what the player sees, so that a try
/// as long as the solution that does not open the lock can be shown wrong and the next press starts a fresh one.
/// </summary>
public sealed class SequenceTry
{
    private readonly int length;

    public SequenceTry(int length) => this.length = length;

    public string Presses { get; private set; } = "";

    public bool Full => Presses.Length >= length;

    public void Add(char letter)
    {
        if (Full) Presses = "";
        Presses += letter;
    }

    /// <summary>The lock is open: the strip shows what opened it.</summary>
    public void Solved(string solution) => Presses = solution;

    /// <summary>Draws the try on a strip of slots named slot0, slot1, …: each shows the picture of the button pressed
    /// there, and its letter when the button carries one.</summary>
    public void ShowOn(SceneObject? strip, Func<char, SceneObject?> buttonOf)
    {
        if (strip == null || strip.IsDestroyed) return;
        for (var i = 0; strip.FindInChildren("slot" + i) is { } slot; i++)
        {
            var button = i < Presses.Length ? buttonOf(Presses[i]) : null;
            if (button == null)
            {
                slot.Hide();
                continue;
            }
            slot.Show();
            if (slot.Image != null) slot.Image.Picture = button.Image?.Picture;
            var letter = slot.Children.FirstOrDefault(c => c.Label != null)?.Label;
            var given = button.Children.FirstOrDefault(c => c.Label != null)?.Label;
            if (letter != null)
            {
                letter.Text = given?.Text ?? "";
                if (given != null) letter.Color = given.Color;
            }
        }
    }
}
