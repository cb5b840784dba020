using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;
using Linewright.Runtime.Timing;

namespace Linewright.Game.UI;

/// <summary>
/// The stack of back handlers, most recently shown on top. Esc is the back request: it is served
/// when <see cref="canBack"/> holds (a second after the last registration) and at least
/// <see cref="timeBetweenBack"/> after the previous request, so one key press never closes two screens.
/// </summary>
public class BackButtonController : SingleInstance<BackButtonController>
{
    public bool canBack = true;
    public readonly Stack<IBack> stack = new();
    public float timeBetweenBack = 0.5f;
    public float timer;
    public const float BackGuard = 1f;
    Routine pendingSetBack;

    /// <summary>
    /// Puts a shown panel on top. Every showing holds back requests for a second, also when the panel
    /// was still on the stack from an earlier showing (it then moves to the top instead of being pushed twice).
    /// </summary>
    public void Register(IBack panel, bool setBackManually = false)
    {
        if (stack.Contains(panel))
        {
            if (stack.Peek() != panel) MoveToTop(panel);
        }
        else
        {
            Log.Info("REG: " + panel);
            stack.Push(panel);
        }
        canBack = false;
        // an earlier registration's release must not cut this guard short
        if (pendingSetBack != null) { StopRoutine(pendingSetBack); pendingSetBack = null; }
        if (!setBackManually) pendingSetBack = StartRoutine(SetBackLater());
    }

    void MoveToTop(IBack panel)
    {
        var rest = stack.Where(p => p != panel).Reverse().ToList();
        stack.Clear();
        foreach (var p in rest) stack.Push(p);
        stack.Push(panel);
    }

    // real time: a screen opened while the game stands still (the pause card) must take back requests too
    System.Collections.IEnumerator SetBackLater() { yield return new WaitForSecondsRealtime(BackGuard); SetBack(); }

    public void UnRegister(IBack panel)
    {
        if (stack.Count > 0 && stack.Peek() == panel) stack.Pop();
    }

    /// <summary>
    /// A handler that was just popped but refuses the request (busy) goes back on top, so the next back
    /// request reaches it again instead of the screen below it.
    /// </summary>
    public void Refused(IBack panel)
    {
        if (!stack.Contains(panel)) stack.Push(panel);
    }

    public void UnRegisterAll() => stack.Clear();
    public void SetBack() { pendingSetBack = null; canBack = true; }

    public void Back()
    {
        if (stack.Count == 0) return;
        stack.Pop().OnBack();
    }

    protected override void Update()
    {
        timer += world.Time.unscaledDeltaTime;
        if (!world.Input.KeyPressed(Key.Escape)) return;
        if (!canBack || timer < timeBetweenBack) return;
        timer = 0f;
        Back();
    }
}
