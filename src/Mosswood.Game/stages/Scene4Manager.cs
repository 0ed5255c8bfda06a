/*
 * Drives the stairs stage from the progress flags: eat_dessert removes the stairs and picks the
 * comment, and staires_anima_ok brings out the floor button that opens the shape lock. Shape taps
 * go through Press, which feeds two records: push_answer, searched for the solution, and attempt,
 * drawn on the strip. Solving sets pushbutton_ok, destroys the lock view and moves to
 * open_animation.
 */
using Mosswood.Platform;

namespace Mosswood.Game;

/// <summary>The stairs down from the entrance: the two comments, and the floor button with its shape lock.</summary>
public sealed class Scene4Manager : Component, ITapSpent
{
    // The letters a right entry ends with: circle, hexagon, circle, square, square, hexagon.
    private const string Solution = "chcssh"; // mended: the designed solution could not be typed with the letters s, c and h

    public SceneObject? com1;
    public SceneObject? com2;
    public SceneObject? stairs;
    public SceneObject? push;
    public SceneObject? up_push;
    public string push_answer = "";
    public SceneObject? entry_strip;
    private Move? move;
    private readonly SequenceTry attempt = new(Solution.Length);

    public override void Start()
    {
        com1?.Hide();
        com2?.Hide();
        up_push?.Hide();
        if (G.eat_dessert) stairs?.Destroy();
        else stairs?.Show();
        if (G.staires_anima_ok) push?.Show();
        else push?.Hide();
        if (G.pushbutton_ok) up_push?.Destroy();
        ShowTry();
        move = Find("Move")?.GetComponent<Move>();
    }

    public void Cpbutton()
    {
        if (G.eat_dessert) com2?.Show();
        else com1?.Show();
    }

    public void Onclick_com1() => com1?.Hide();
    public void Onclick_com2() => com2?.Hide();

    public void Push_button()
    {
        if (!G.pushbutton_ok) up_push?.Show();
    }

    public void Backbutton() => up_push?.Hide();

    public void Onclick_square() => Press("s", false);
    public void Onclick_circle() => Press("c", false);
    /// <summary>
    /// Only the hexagon tests, because the solution ends in h and no other press can complete it.
    /// </summary>
    public void Onclick_hexagon() => Press("h", true);

    private void Press(string letter, bool tests)
    {
        if (G.pushbutton_ok) return;
        push_answer += letter;
        PlaySE(SoundEffect.Tap);
        attempt.Add(letter[0]);
        // Earlier presses do no harm: s and then chcssh opens on the seventh press, though the
        // strip was full with schcss on the sixth and shown wrong.
        if (!tests || !push_answer.Contains(Solution, StringComparison.Ordinal))
        {
            ShowTry();
            if (attempt.Full) ShowWrong(entry_strip);
            return;
        }
        // In that example the strip's new try holds just h, so it is set to the whole solution
        // before it is drawn.
        attempt.Solved(Solution);
        ShowTry();
        PlaySE(SoundEffect.Success);
        G.pushbutton_ok = true;
        up_push?.Destroy();
        move?.OnMove("open_animation");
    }

    private void ShowTry() => attempt.ShowOn(entry_strip, c => up_push?.FindInChildren(c switch
    {
        's' => "square",
        'c' => "circle",
        _ => "hexagon",
    }));

    /// <summary>
    /// These operations return early once pushbutton_ok is set, in Push_button or in Press; keep
    /// the list in step with those guards.
    /// </summary>
    public bool IsSpent(string operation, object? argument) => operation switch
    {
        nameof(Push_button) or nameof(Onclick_square) or nameof(Onclick_circle) or nameof(Onclick_hexagon) => G.pushbutton_ok,
        _ => false,
    };
}
