using Linewright.Game.Flow;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Input;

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

    public void Register(IBack panel, bool setBackManually = false)
    {
        if (stack.Contains(panel)) return;
        Log.Info("REG: " + panel);
        stack.Push(panel);
        canBack = false;
        if (!setBackManually) StartRoutine(SetBackLater());
    }

    // real time: a screen opened while the game stands still (the pause card) must take back requests too
    System.Collections.IEnumerator SetBackLater() { yield return new Linewright.Runtime.Timing.WaitForSecondsRealtime(1f); SetBack(); }

    public void UnRegister(IBack panel)
    {
        if (stack.Count > 0 && stack.Peek() == panel) stack.Pop();
    }

    public void UnRegisterAll() => stack.Clear();
    public void SetBack() => canBack = true;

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
