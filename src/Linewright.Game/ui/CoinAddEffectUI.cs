/*
 * Keeps a pool of coin objects and plays bursts from it. Start registers the component as the
 * shared instance and fills the pool with hidden coins; Show takes hidden ones, and Launch gives
 * each a tween that moves it and a routine that hides it again. A coin's active flag marks it as
 * in use, so switching it off returns it to the pool.
 */
using System.Collections;
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Runtime.Audio;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Tweens;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.UI;

/// <summary>
/// A burst of coin pictures that pops out around a start point, pauses and flies to the coin
/// counter. It only animates: callers pay the coins themselves. Positions are canvas units of the
/// container's canvas (bottom-left origin).
/// </summary>
public class CoinAddEffectUI : Component
{
    /// <summary>The first one that started; absent before that.</summary>
    public static CoinAddEffectUI Instance => GameWorld.CurrentServices.TryGet<CoinAddEffectUI>();

    public SceneObject coinImage;
    public readonly List<SceneObject> listImageCoin = new();
    /// <summary>Scatter radius in canvas units.</summary>
    public float distanceSquareSpawn = 140f;
    public int numberOfCoinImage = 20;
    public AudioSoundIdentify sound_Scoring = GameSounds.Scoring;
    /// <summary>
    /// Seconds from launch until a coin is hidden. It must outlast the longest flight Launch can
    /// draw: 0.3 out + 0.5 pause + 0.5 to the target = 1.3.
    /// </summary>
    public const float SwitchOff = 1.35f;
    Random random => GameRandom.Of(world);

    protected override void Start()
    {
        // A second instance finds the place taken and removes its whole object before building a
        // pool.
        if (!world.Services.TryAdd(this)) { Destroy(sceneObject); return; }
        Init();
    }

    protected override void OnDestroy() => world?.Services.Remove(this);

    /// <summary>
    /// Tops the pool up to three bursts' worth, 60 coins at the default 20; a repeated call adds
    /// only what is missing.
    /// </summary>
    public void Init()
    {
        while (listImageCoin.Count < 3 * numberOfCoinImage) listImageCoin.Add(MakeCoin());
    }

    SceneObject MakeCoin()
    {
        var coin = coinImage != null ? Instantiate(coinImage, transform) : DefaultCoin();
        coin.SetActive(false);
        return coin;
    }

    SceneObject DefaultCoin()
    {
        var img = Ui.Image(this, "Coin", Color.White, sprite: UiPicture.Named("coin"), raycast: false);
        var r = img.RectOf();
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.sizeDelta = new Vector2(90, 90);
        return img.sceneObject;
    }

    public int activeCoins => listImageCoin.Count(c => c.activeSelfFlag);

    public void Show(Vector3 start, Vector3 des)
    {
        world.Services.TryAdd(this);
        AudioLightweightManager.Play(sound_Scoring);
        int launched = 0;
        // Only launches count toward the burst, so busy coins are passed over; once i runs past
        // the list, new coins are made and the pool grows.
        for (int i = 0; launched < numberOfCoinImage; i++)
        {
            SceneObject coin;
            if (i < listImageCoin.Count)
            {
                coin = listImageCoin[i];
                if (coin.activeSelfFlag) continue; // still flying from an earlier burst
            }
            else
            {
                coin = MakeCoin();
                listImageCoin.Add(coin);
            }
            coin.transform.localPosition = start;
            coin.SetActive(true);
            Launch(coin, start, des);
            launched++;
        }
    }

    void Launch(SceneObject coin, Vector3 start, Vector3 des)
    {
        float angle = (float)(random.NextDouble() * Math.PI * 2);
        // The square root spreads coins evenly over the disc: a draw of 0.25 gives half the
        // radius, 70 of 140, which encloses a quarter of the area.
        float radius = MathF.Sqrt((float)random.NextDouble()) * distanceSquareSpawn;
        var scatter = start + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0);
        float first = 0.15f + (float)random.NextDouble() * 0.15f;
        float pause = 0.3f + (float)random.NextDouble() * 0.2f;
        Tween.Sequence(coin)
            .Append(coin.transform.TweenLocalMove(scatter, first))
            .AppendInterval(pause)
            .Append(coin.transform.TweenLocalMove(des, 0.5f));
        StartRoutine(SwitchOffLater(coin));
    }

    IEnumerator SwitchOffLater(SceneObject coin)
    {
        float left = SwitchOff;
        while (true)
        {
            left -= world.Time.deltaTime;
            if (left <= 0f) { coin.SetActive(false); yield break; }
            yield return null;
        }
    }

    public void HideAll()
    {
        // Pending switch-off routines are stopped too, since one left running would hide a coin
        // that a later Show had reused.
        StopAllRoutines();
        foreach (var c in listImageCoin) if (SceneObject.Alive(c)) c.SetActive(false);
    }

    /// <summary>The centre of a UI element in this effect's canvas units.</summary>
    public static Vector3 PositionOf(UiRect rect)
    {
        if (rect == null) return Vector3.Zero;
        var canvas = rect.GetComponentInParent<UiCanvas>();
        var px = canvas?.ScreenRectOf(rect);
        // With no canvas or no screen rectangle, the centre of lastBox is returned without
        // conversion.
        if (px == null) return new Vector3(rect.lastBox.center, 0);
        var f = canvas.CurrentFrame;
        var u = f.ToUnits(new Vector2(px.Value.x + px.Value.width / 2, px.Value.y + px.Value.height / 2));
        return new Vector3(u, 0);
    }
}
