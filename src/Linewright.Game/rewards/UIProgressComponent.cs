/*
 * Shows a meter's progress as a bar, a percent text and a picture. Callers pass progress as 0 to
 * 100, while the bar itself stores 0 to 1. SetProgressFill jumps to a value, and UpdateProgress
 * animates to it through the UpdateProgressIE routine. Both first stop the routine held in
 * filling, so an older animation can't overwrite the newer value. Build creates the child images
 * and text and assigns them; the other methods skip any that are null.
 */
using System.Collections;
using System.Numerics;
using Linewright.Game.UI;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;

namespace Linewright.Game.Rewards;

/// <summary>A meter's display: a bar filled 0 to 1, the percent as text and the gift's picture.</summary>
public class UIProgressComponent : PanelAbstract
{
    /// <summary>The meter this display shows (its <see cref="BaseProgressComponent.ProgressName"/>).</summary>
    public string progressName;
    public UiImage progressFillImg;
    public UiImage iconSkinImg;
    public UiText progressText;
    /// <summary>
    /// Seconds the fill takes after its delay; at zero or below the loop is skipped and the bar
    /// goes straight to its target.
    /// </summary>
    public float fillChangeTime = 0.6f;
    Routine filling;

    protected override void PostInit() { }
    protected override bool registersForBack => false;

    // a hair over, so that a quarter shows 25 and not 24 after float rounding
    static string Percent(float fill) => (int)(fill * 100f + 1e-3f) + "%";

    public void SetProgressFill(float percent)
    {
        StopFilling();
        // NaN and infinities count as 0 and the rest is clamped, so 25 gives 0.25 and 140 gives a
        // full bar.
        float fill = Math.Clamp(float.IsFinite(percent) ? percent : 0f, 0f, 100f) / 100f;
        if (progressFillImg != null) progressFillImg.fillAmount = fill;
        if (progressText != null) progressText.text = Percent(fill);
    }

    public IEnumerator UpdateProgressIE(float newFill, float delay)
    {
        while (delay > 0f)
        {
            delay -= world.Time.deltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        newFill = Math.Clamp(float.IsFinite(newFill) ? newFill : 0f, 0f, 100f);
        float target = newFill / 100f, timer = 0f;
        while (timer < fillChangeTime)
        {
            float fill = progressFillImg?.fillAmount ?? 0f;
            // Moves by a growing share of the gap still left, starting from the bar's current
            // fill. With 0.1 s frames and the default 0.6 s, going from 0 to 0.5 passes 0, 0.083
            // and 0.222.
            fill += (target - fill) * (timer / fillChangeTime);
            if (progressFillImg != null) progressFillImg.fillAmount = fill;
            if (progressText != null) progressText.text = Percent(fill);
            timer += world.Time.deltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        // The last pass runs with a share below 1, so the exact target is set here.
        if (progressFillImg != null) progressFillImg.fillAmount = target;
        if (progressText != null) progressText.text = (int)newFill + "%";
        filling = null;
    }

    public void UpdateProgress(float fill, float delay)
    {
        StopFilling();
        // On an inactive object the value is set at once, ignoring the delay.
        if (sceneObject.activeInHierarchy) filling = StartRoutine(UpdateProgressIE(fill, delay));
        else SetProgressFill(fill);
    }

    void StopFilling()
    {
        if (filling != null) { StopRoutine(filling); filling = null; }
    }

    /// <summary>The gift's picture on the icon and as the bar's shape.</summary>
    public void SetIconSprite(Sprite picture)
    {
        foreach (var img in new[] { iconSkinImg, progressFillImg })
        {
            if (img == null) continue;
            img.sprite = picture;
            img.SetNativeSize();
        }
    }

    /// <summary>The ticket meter's bar: a ticket, a rounded track with its fill and the percent.</summary>
    public static UIProgressComponent Build(Component parent, string name, string progressName, Vector2 size)
    {
        var rect = Ui.Rect(parent, name).Place(new Vector2(0.5f), Vector2.Zero, size);
        var ui = rect.sceneObject.AddComponent(new UIProgressComponent { progressName = progressName }) as UIProgressComponent;
        // Measures scale with the height: at 100 the ticket is 110 square and the track's first
        // inset is 120.
        float h = size.Y;
        var track = Ui.Image(rect, "Track", Palette.Soft, h * 0.32f, raycast: false).Fill(h * 1.2f, h * 0.18f, 0, h * 0.18f);
        Ui.Image(track, "Inner", Color.Hex("#dfe5f2"), h * 0.26f, raycast: false).Fill(8, 8, 8, 8);
        ui.progressFillImg = Ui.Image(track, "Fill", Palette.Gold, h * 0.26f, raycast: false).Fill(8, 8, 8, 8);
        // Starts empty to match the "0%" text.
        ui.progressFillImg.fillAmount = 0f;
        ui.progressText = Ui.Text(track, "Percent", "0%", h * 0.42f, Palette.Ink);
        ui.iconSkinImg = Ui.Image(rect, "Ticket", Color.White, sprite: UiPicture.Named("ticket"), raycast: false)
            .Rect(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(h * 1.1f, h * 1.1f));
        ui.iconSkinImg.preserveAspect = true;
        return ui;
    }
}
