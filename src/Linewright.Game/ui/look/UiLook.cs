using System.Numerics;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Templates;
using Linewright.Runtime.Tweens;
using Linewright.Runtime.UI;

namespace Linewright.Game.UI;

/// <summary>Builders for the game's look: cards, chunky buttons with a lip, pills and the coin counter.</summary>
public static class UiLook
{
    public static string FontPath => Path.Combine(AssetPaths.Root, "fonts", "Comfortaa-Bold.ttf");

    public static readonly List<Sprite> InlineSprites = new() { UiPicture.Named("coin"), UiPicture.Named("ad"), UiPicture.Named("hint") };

    public static UiCanvas Canvas(GameWorld world, string name, int order, CanvasScaleMode mode = CanvasScaleMode.Letterbox)
    {
        var c = Ui.Canvas(world, name, order, mode, FontPath);
        c.inlineSprites = InlineSprites;
        return c;
    }

    /// <summary>A panel root filling the canvas, with its Animator ("Open", "Close" and a fade hook).</summary>
    public static T PanelRoot<T>(UiCanvas canvas, string name) where T : PanelAbstract, new()
    {
        var rect = Ui.Rect(canvas, name);
        var so = rect.sceneObject;
        so.SetActive(false);
        var anim = so.AddComponent<Animator>();
        anim.unscaledTime = false;
        return so.AddComponent<T>();
    }

    /// <summary>"Open"/"Close" for a pop-up: the backdrop fades, the card pops.</summary>
    public static void PopupClips(PanelAbstract panel, string cardPath = "Card")
    {
        var anim = panel.GetComponent<Animator>();
        var rect = panel.GetComponent<UiRect>();
        anim.SetFloatHook("alpha", v => rect.alpha = v, () => rect.alpha);
        var open = ClipRecipes.PanelOpen(0.3f, 0.6f, cardPath);
        open.AddHookTrack("alpha").Key(0f, 0f).Key(0.18f, 1f);
        anim.AddClip(open);
        var close = ClipRecipes.PanelClose(0.25f, 0.6f, cardPath);
        close.AddHookTrack("alpha").Key(0f, 1f).Key(0.25f, 0f);
        anim.AddClip(close);
    }

    /// <summary>"Open"/"Close" as a fade only (full screens and the HUD).</summary>
    public static void FadeClips(PanelAbstract panel, float duration = 0.25f)
    {
        var anim = panel.GetComponent<Animator>();
        var rect = panel.GetComponent<UiRect>();
        anim.SetFloatHook("alpha", v => rect.alpha = v, () => rect.alpha);
        anim.AddClip("Open").AddHookTrack("alpha").Key(0f, 0f).Key(duration, 1f);
        anim.AddClip("Close").AddHookTrack("alpha").Key(0f, 1f).Key(duration, 0f);
    }

    /// <summary>A full-window dimming backdrop that also stops the pointer reaching the level.</summary>
    public static UiImage Backdrop(Component parent)
    {
        var b = Ui.Image(parent, "Backdrop", Palette.Backdrop);
        b.coverWindow = true;
        return b;
    }

    /// <summary>A white rounded card with a soft shadow, centred.</summary>
    public static UiRect Card(Component parent, Vector2 size, Vector2 position = default, string name = "Card")
    {
        var card = Ui.Rect(parent, name).Place(new Vector2(0.5f), position, size);
        Ui.Image(card, "Shadow", Palette.CardShade, 60, raycast: false).Fill(-6, -22, -6, 4);
        Ui.Image(card, "Face", Palette.Card, 60);
        return card;
    }

    /// <summary>A pop-up panel: a dimmed backdrop, a card, the open and close clips, and a title ribbon.</summary>
    public static (T panel, UiRect card, UiText title) Popup<T>(UiCanvas canvas, string name, Vector2 cardSize, string title, Vector2 cardPosition = default, float ribbonWidth = 640)
        where T : PanelAbstract, new()
    {
        var panel = PanelRoot<T>(canvas, name);
        Backdrop(panel);
        var card = Card(panel, cardSize, cardPosition);
        PopupClips(panel);
        return (panel, card, Ribbon(card, title, ribbonWidth));
    }

    /// <summary>The round red close button in a card's top-right corner.</summary>
    public static UiButton CloseButton(UiRect card) =>
        RoundButton(card, "BtnClose", UiPicture.Named("icon_close"), Palette.Red, 120).Rect(new Vector2(1, 1), new Vector2(30, 30), new Vector2(120, 120));

    /// <summary>An orange ribbon across the top of a card with a title.</summary>
    public static UiText Ribbon(UiRect card, string title, float width = 640)
    {
        var ribbon = Ui.Rect(card, "Ribbon").Place(new Vector2(0.5f, 1f), new Vector2(0, 70), new Vector2(width, 150));
        ribbon.pivot = new Vector2(0.5f, 1f);
        Ui.Image(ribbon, "Lip", Palette.RibbonLip, 50, raycast: false).Fill(0, -12, 0, 0);
        Ui.Image(ribbon, "Face", Palette.Ribbon, 50, raycast: false);
        var t = Ui.Text(ribbon, "Title", title, 72, Color.White);
        t.shadowColor = Palette.TextShadow;
        t.Fill(30, 10, 30, 10);
        return t;
    }

    /// <summary>
    /// A chunky button: a darker lip under a rounded face, a caption and/or an icon. The face is the
    /// button's target graphic.
    /// </summary>
    public static UiButton Button(Component parent, string name, Color face, Color lip, Vector2 size, string caption, Sprite icon = null, float textSize = 64)
    {
        var rect = Ui.Rect(parent, name).Place(new Vector2(0.5f), Vector2.Zero, size);
        rect.sceneObject.AddComponent(new UiImage { color = lip, cornerRadius = MathF.Min(size.Y * 0.5f, 60) });
        var faceImg = Ui.Image(rect, "Face", face, MathF.Min(size.Y * 0.5f, 60), raycast: false).Fill(0, 14, 0, 0);
        var b = rect.sceneObject.AddComponent<UiButton>();
        b.targetGraphic = faceImg;
        ClickBounce(b);
        float left = 24;
        if (icon != null)
        {
            float s = size.Y * 0.55f;
            var ic = Ui.Image(faceImg, "Icon", Color.White, sprite: icon, raycast: false);
            ic.preserveAspect = true;
            if (caption == null) ic.Rect(new Vector2(0.5f), new Vector2(0, 0), new Vector2(s, s));
            else { ic.Rect(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(s, s)); left = 36 + s; }
        }
        if (caption != null)
        {
            var t = Ui.Text(faceImg, "Label", caption, textSize, Color.White);
            t.shadowColor = Palette.TextShadow;
            t.Fill(left, 8, 24, 8);
        }
        return b;
    }

    /// <summary>A little bounce on every click (the "Click" clip), after the pressed look lets go.</summary>
    static void ClickBounce(UiButton b)
    {
        var anim = b.sceneObject.AddComponent<Animator>();
        anim.AddClip(ClipRecipes.Click(0.18f, 0.92f));
        b.onClick += () => anim.SetTrigger("Click");
    }

    /// <summary>A round white button with a coloured icon (HUD and small controls).</summary>
    public static UiButton RoundButton(Component parent, string name, Sprite icon, Color iconColor, float size = 140)
    {
        var rect = Ui.Rect(parent, name).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        rect.sceneObject.AddComponent(new UiImage { color = Color.Hex("#c9d3e6"), cornerRadius = size * 0.5f });
        var face = Ui.Image(rect, "Face", Color.White, size * 0.5f, raycast: false).Fill(0, 10, 0, 0);
        var ic = Ui.Image(face, "Icon", iconColor, sprite: icon, raycast: false);
        ic.preserveAspect = true;
        ic.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        var b = rect.sceneObject.AddComponent<UiButton>();
        b.targetGraphic = face;
        ClickBounce(b);
        return b;
    }

    /// <summary>A dark translucent pill holding a text (level number, counters).</summary>
    public static UiText Pill(Component parent, string name, string text, Vector2 size, float textSize = 56)
    {
        var rect = Ui.Rect(parent, name).Place(new Vector2(0.5f), Vector2.Zero, size);
        rect.sceneObject.AddComponent(new UiImage { color = Palette.Pill, cornerRadius = size.Y * 0.5f, raycastTarget = false });
        var t = Ui.Text(rect, "Text", text, textSize, Color.White);
        t.Fill(30, 0, 30, 0);
        return t;
    }

    /// <summary>The coin counter: a pill with the coin picture on its left; returns the amount label.</summary>
    public static UiText CoinCounter(Component parent, string name, out UiRect coinIcon)
    {
        var rect = Ui.Rect(parent, name).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(330, 110));
        rect.sceneObject.AddComponent(new UiImage { color = Palette.Pill, cornerRadius = 55, raycastTarget = false });
        var icon = Ui.Image(rect, "Coin", Color.White, sprite: UiPicture.Named("coin"), raycast: false);
        icon.Rect(new Vector2(0, 0.5f), new Vector2(-20, 0), new Vector2(130, 130));
        coinIcon = icon.RectOf();
        var t = Ui.Text(rect, "Amount", "0", 60, Color.White);
        t.Fill(120, 0, 30, 0);
        return t;
    }

    /// <summary>A gentle idle bob, so a call to action draws the eye.</summary>
    public static void Breathe(Component c, float amount = 0.05f, float period = 1.1f)
    {
        var anim = c.sceneObject.GetComponent<Animator>() ?? c.sceneObject.AddComponent<Animator>();
        var clip = new AnimationClip("Breathe", loop: true);
        // the click bounce then returns to breathing
        clip.AddTrack(TrackProperty.LocalScale, "", Ease.InOutSine).Key(0f, 1f).Key(period * 0.5f, 1f + amount).Key(period, 1f);
        anim.AddClip(clip);
        anim.defaultClip = "Breathe";
        anim.Play("Breathe");
    }
}
