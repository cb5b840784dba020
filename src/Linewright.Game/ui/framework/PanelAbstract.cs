using Linewright.Runtime.Animation;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>
/// The base of every screen and pop-up: initialised once by <see cref="UIManager"/>, shown with the
/// "Open" clip and registered for back requests, hidden with the "Close" clip and switched off
/// half a second later.
/// </summary>
public abstract class PanelAbstract : Component, IBack
{
    public const float HideDelay = 0.5f;
    protected Animator _animator;
    protected Transform _transform;
    /// <summary>Register the next showing with a manual back release (<see cref="BackButtonController.SetBack"/>).</summary>
    public bool overrideBack;
    Routine pendingDeactive;
    bool initialised;

    public bool isInitialised => initialised;
    /// <summary>Shown and not closing.</summary>
    public bool isShown => sceneObject.activeSelfFlag && pendingDeactive == null;

    public void Init()
    {
        _animator = GetComponent<Animator>();
        _transform = transform;
        initialised = true;
        PostInit();
    }

    public virtual void Show()
    {
        Active();
        _animator?.SetTrigger("Open");
    }

    public virtual void Hide()
    {
        // a panel may close while the game is taken down, after the back stack is gone
        GameWorld.CurrentServices.TryGet<BackButtonController>()?.UnRegister(this);
        _animator?.SetTrigger("Close");
        var rect = GetComponent<UiRect>();
        if (rect != null) rect.interactive = false; // a closing panel takes no more presses
        CancelPendingDeactive();
        if (sceneObject.activeInHierarchy) pendingDeactive = StartRoutine(DeactiveLater());
        else Deactive();
    }

    System.Collections.IEnumerator DeactiveLater()
    {
        yield return new WaitForSeconds(HideDelay);
        pendingDeactive = null;
        Deactive();
    }

    public virtual void Deactive()
    {
        CancelPendingDeactive();
        sceneObject.SetActive(false);
    }

    public virtual void Active()
    {
        // showing again within the closing half second must not be undone by the pending switch-off
        CancelPendingDeactive();
        if (registersForBack) BackButtonController.Instance.Register(this, overrideBack);
        var rect = GetComponent<UiRect>();
        if (rect != null) rect.interactive = true;
        sceneObject.SetActive(true);
        overrideBack = false;
    }

    void CancelPendingDeactive()
    {
        if (pendingDeactive != null) { StopRoutine(pendingDeactive); pendingDeactive = null; }
    }

    /// <summary>False for panels a back request must not reach (decoration, blocking notices).</summary>
    protected virtual bool registersForBack => true;

    public virtual void ShowAfterAd() { }
    public virtual void Close() => Hide();
    protected abstract void PostInit();
    public virtual void OnBack() => Close();

    public override string ToString() => GetType().Name;
}
