using System.Collections;
using System.Numerics;
using Linewright.Game.Rewards;
using Linewright.Runtime.Animation;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.Tweens;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.UI;

/// <summary>
/// One page of the shop: six cells showing the skins from <see cref="startId"/> on. Two of them take
/// turns, one on screen and one sliding in; the slides are the animator's triggers.
/// </summary>
public class SkinPage : Component
{
    public const int PageSize = 6;
    public const float SlideDistance = 1400f, SlideTime = 0.35f;

    public List<ShopSkinItem> listSkinItem = new();
    public Animator anim;
    public int totalSkinCount = -1;
    public int startId = -1;
    public List<int> listLock = new();
    Routine randomRun;
    Action randomCompleted;

    public bool isRandomRunning => randomRun != null;

    public void Setup(int startId)
    {
        this.startId = startId;
        if (totalSkinCount < 0) totalSkinCount = SkinManager.Instance.totalSkinCount;
        for (int i = 0; i < listSkinItem.Count; i++)
        {
            var cell = listSkinItem[i];
            bool inside = startId + i < totalSkinCount;
            cell.sceneObject.SetActive(inside);
            cell.SetSkinData(inside ? SkinManager.Instance.GetSkinData(startId + i) : null);
        }
    }

    public void UpdateStatus()
    {
        for (int i = 0; i < listSkinItem.Count; i++)
            if (startId + i < totalSkinCount) listSkinItem[i].UpdateData();
    }

    /// <summary>Whether the page has a locked skin; <see cref="listLock"/> holds the cells that do.</summary>
    public bool CanRandom()
    {
        listLock.Clear();
        for (int i = 0; i < listSkinItem.Count; i++)
        {
            var data = listSkinItem[i].skinData;
            if (data != null && !SkinManager.Instance.IsSkinUnLocked(data.id)) listLock.Add(i);
        }
        return listLock.Count > 0;
    }

    /// <summary>
    /// The highlight's run to <paramref name="chosen"/> (a cell of <see cref="listLock"/>), which the
    /// store already holds as unlocked; with one locked cell there is nothing to choose and no run.
    /// </summary>
    public void DoRandom(int chosen, Action completed)
    {
        var shop = PanelShopSkin.Instance;
        if (listLock.Count <= 1)
        {
            listSkinItem[chosen].Open();
            AudioLightweightManager.Stop_Bus("SFX");
            AudioLightweightManager.Play(shop.sound_Prize);
            completed();
            return;
        }
        randomCompleted = completed;
        randomRun = StartRoutine(RandomRun(chosen, completed));
    }

    /// <summary>Ends a running highlight at once (the page is taken off screen): the unlock is shown as done.</summary>
    public void FinishRandom()
    {
        if (randomRun == null) return;
        StopRoutine(randomRun);
        randomRun = null;
        PanelShopSkin.Instance?.randomTrans.sceneObject.SetActive(false);
        var completed = randomCompleted;
        randomCompleted = null;
        completed?.Invoke();
    }

    public static float RandomDuration(int lockedCells) => 0.5f * lockedCells + 2f;

    IEnumerator RandomRun(int chosen, Action completed)
    {
        var shop = PanelShopSkin.Instance;
        var random = GameRandom.Of(world);
        float duration = RandomDuration(listLock.Count), t = 0f, step = 0.1f;
        shop.randomTrans.sceneObject.SetActive(true);
        AudioLightweightManager.Play(shop.sound_Spin);
        while (t <= duration)
        {
            t += step;
            step += world.Time.deltaTime;
            MoveHighlight(shop, listLock[random.Next(listLock.Count)]);
            yield return new WaitForSeconds(step);
        }
        MoveHighlight(shop, chosen);
        yield return new WaitForSeconds(0.25f);
        randomRun = null;
        randomCompleted = null;
        shop.randomTrans.sceneObject.SetActive(false);
        listSkinItem[chosen].Open();
        AudioLightweightManager.Play(shop.sound_Prize);
        completed();
    }

    void MoveHighlight(PanelShopSkin shop, int cell) =>
        shop.randomTrans.transform.localPosition = listSkinItem[cell].transform.localPosition;

    public void SetCenter() => anim.SetTrigger("C");
    public void SetOutside() => anim.SetTrigger("O");
    public void CenterToLeft() => anim.SetTrigger("CL");
    public void CenterToRight() => anim.SetTrigger("CR");
    public void LeftToCenter() => anim.SetTrigger("LC");
    public void RightToCenter() => anim.SetTrigger("RC");

    static void Slide(Animator anim, string trigger, float from, float to, float time)
    {
        var clip = anim.AddClip(trigger, trigger: trigger);
        clip.AddTrack(TrackProperty.LocalPosition, "", Ease.OutCubic).Key(0f, new Vector3(from, 0, 0)).Key(time, new Vector3(to, 0, 0));
    }

    /// <summary>A page of six cells in two rows of three, with its slides.</summary>
    public static SkinPage Build(Component parent, string name, float cell, float gap)
    {
        var rect = Ui.Rect(parent, name).Fill();
        var page = rect.sceneObject.AddComponent<SkinPage>();
        page.anim = rect.sceneObject.AddComponent<Animator>();
        float d = SlideDistance;
        Slide(page.anim, "C", 0, 0, 0.01f);
        Slide(page.anim, "O", d, d, 0.01f);
        Slide(page.anim, "CL", 0, -d, SlideTime);
        Slide(page.anim, "CR", 0, d, SlideTime);
        Slide(page.anim, "LC", -d, 0, SlideTime);
        Slide(page.anim, "RC", d, 0, SlideTime);
        for (int i = 0; i < PageSize; i++)
        {
            int col = i % 3, row = i / 3;
            var at = new Vector2((col - 1) * (cell + gap), (0.5f - row) * (cell + gap));
            page.listSkinItem.Add(ShopSkinItem.Build(rect, "Cell" + i, at, cell));
        }
        return page;
    }
}
