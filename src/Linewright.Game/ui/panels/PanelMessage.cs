using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Runtime.Storage;
using Linewright.Runtime.UI;
using Linewright.Runtime.Scene;

namespace Linewright.Game.UI;

/// <summary>A message pop-up with a close button; closing the "coming soon" message starts the next level.</summary>
public class PanelMessage : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it (or when it is created); absent before.</summary>
    public static PanelMessage Instance => GameWorld.CurrentServices.TryGet<PanelMessage>();

    public UiText tmp_Content;

    protected override void PostInit()
    {
        world.Services.TryAdd(this);
        // a game that quit while the coming-soon message was up must not turn the next OK into a level skip
        ClearComingSoon();
    }
    protected override void OnDestroy() => world?.Services.Remove(this);

    public void SetUp(string content)
    {
        if (tmp_Content != null) tmp_Content.text = content;
        Show();
    }

    public void SetUpDelay(string content, float delay) => PanelHost.CallAfter(delay, () => SetUp(content));

    public void OnClickBtnClose()
    {
        if (!isShown) return; // a second press while it closes
        AudioManager.PlayClickSound();
        if (PrefInfo.IsComingSoon())
        {
            GameController.Instance.NextLevel();
            PanelGame.Instance?.SetUp();
            PrefInfo.SetComingSoon(false);
        }
        Close();
    }

    public override void OnBack() => OnClickBtnClose();

    // the flag belongs to one showing of the message: however it goes away, the next OK is a plain OK
    public override void Close() { base.Close(); ClearComingSoon(); }
    public override void Deactive() { base.Deactive(); ClearComingSoon(); }

    static void ClearComingSoon() { if (PrefInfo.GetComingSoon() != 0) PrefInfo.SetComingSoon(false); }

    /// <summary>A delayed showing runs on the UI manager, since the panel is off until shown.</summary>
    Runtime.Scene.Component PanelHost => (Runtime.Scene.Component)GameWorld.CurrentServices.TryGet<UIManager>() ?? this;

    public static PanelMessage Build(UiCanvas canvas)
    {
        var (p, card, _) = UiLook.Popup<PanelMessage>(canvas, "PanelMessage", new Vector2(860, 640), "Notice");
        p.tmp_Content = Ui.Text(card, "Content", "", 58, Palette.Ink);
        p.tmp_Content.Fill(70, 220, 70, 120);
        var ok = UiLook.Button(card, "BtnClose", Palette.Green, Palette.GreenLip, new Vector2(420, 160), "OK");
        ok.Rect(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(420, 160));
        ok.onClick += p.OnClickBtnClose;
        return p;
    }
}
