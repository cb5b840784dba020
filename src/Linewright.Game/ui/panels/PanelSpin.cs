using System.Collections;
using System.Numerics;
using Linewright.Game.Audio;
using Linewright.Game.Flow;
using Linewright.Game.Rewards;
using Linewright.Game.Services;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Rendering;
using Linewright.Runtime.Scene;
using Linewright.Runtime.Timing;
using Linewright.Runtime.UI;
using MyManager.GameElements.AudioSystem.Lightweight;

namespace Linewright.Game.UI;

/// <summary>
/// The lucky wheel: eight prize cells on a wheel that speeds up, cruises and slows down onto the cell
/// chosen before it moved, with a ticking pointer and blinking lights. One free spin a day, further
/// spins for an advertisement. Back is refused while the wheel turns; a panel closed before its prize
/// was handed over pays that prize at once.
/// </summary>
public class PanelSpin : PanelAbstract
{
    /// <summary>Registered when the panel manager initialises it; absent before.</summary>
    public static PanelSpin Instance => GameWorld.CurrentServices.TryGet<PanelSpin>();

    public const float OfferDelay = 0.25f;
    public const float IdleBlink = 1f;
    public const float PointerPunchDegrees = 5f;

    public float _offsetRotation_SpinRollTrans;
    public float _offsetRotation_SpinRewardItems = 90f;
    public UiRect _roll_Trans;
    public UiRect _spinRewardItems_Parent;
    public readonly List<SpinRewardItem> _uISpinRewardItems = new();
    public float _maxSpinVelocity = 50f;
    public float _accelerationVelocity = 1f;
    public float _deaccelerationVelocity = 1f;
    public bool _isSpinning;
    public UiRect _spinPointer_Trans;
    public UiText _freeSpin_TMP;
    public UiImage _spinLed_Img;
    public Sprite _spinLed_Spr = UiPicture.Named("wheel_lights0"), _spinLed_Spr1 = UiPicture.Named("wheel_lights1");
    public float _ledSpeedGain = 0.0001f;
    public float _ledTimeCd;
    public bool _ledDir;
    public float _pointerSFXGain = 0.0001f;
    public float _pointerTimeCd = 0.0001f;
    public UiText tmp_Coin;
    public bool isLock;
    public UiButton btn_Spin, btn_SpinAds;
    public AudioSoundIdentify spinSound = GameSounds.Spin, spinCompleteSound = GameSounds.SpinComplete;
    public double sec;
    /// <summary>Distance of the cells' centres from the wheel's centre, in canvas units.</summary>
    public float cellRadius = 270f;

    /// <summary>The wheel's angle in degrees (counter-clockwise), unwrapped while a spin runs.</summary>
    public float wheelAngle;
    /// <summary>Frames the wheel moved in the last spin.</summary>
    public int spinFrames;

    Routine spinning, offering;
    int adAsk;
    long countdownShown = -1;
    readonly SpinPointerPunch punch = new();

    static SpinRewardController Rewards => GameWorld.CurrentServices.TryGet<SpinRewardController>();
    static RemoteServicesManager Analytics => GameWorld.CurrentServices.TryGet<RemoteServicesManager>();

    protected override void PostInit()
    {
        world.Services.TryAdd(this);
        CheckTuning();
        for (int i = 0; i < _uISpinRewardItems.Count; i++) _uISpinRewardItems[i].angle = 45f * i + _offsetRotation_SpinRewardItems;
        SetAngle(_offsetRotation_SpinRollTrans);
        var rewards = Rewards;
        if (rewards != null)
        {
            rewards.UpdateRewardData();
            ShowCells();
        }
        CheckSkin();
    }

    protected override void OnDestroy() => world?.Services.Remove(this);

    /// <summary>Speeds that cannot make a spin end are refused for the usual ones (named in the log).</summary>
    void CheckTuning()
    {
        static bool Good(float v) => float.IsFinite(v) && v > 0f;
        if (!Good(_maxSpinVelocity)) { Log.Warning($"SPIN: top speed {_maxSpinVelocity} refused, using 720"); _maxSpinVelocity = 720f; }
        if (!Good(_accelerationVelocity)) { Log.Warning($"SPIN: acceleration {_accelerationVelocity} refused, using 720"); _accelerationVelocity = 720f; }
        if (!Good(_deaccelerationVelocity)) { Log.Warning($"SPIN: deceleration {_deaccelerationVelocity} refused, using 360"); _deaccelerationVelocity = 360f; }
    }

    public override void Show()
    {
        ReLoadUI();
        base.Show();
    }

    public void SetUp() => Show();

    public override void Active()
    {
        isLock = false;
        punch.Stop(_spinPointer_Trans);
        base.Active();
        Rewards?.CheckTime();
        UpdateUI();
        CheckSkin();
    }

    public override void Hide()
    {
        base.Hide();
        PayUnfinishedSpin();
    }

    public override void Deactive()
    {
        base.Deactive();
        PayUnfinishedSpin();
    }

    /// <summary>The panel closed before its prize was offered: the chosen prize is paid now, and the buttons are free again.</summary>
    void PayUnfinishedSpin()
    {
        bool unfinished = _isSpinning || offering != null;
        StopRoutine(spinning); spinning = null;
        StopRoutine(offering); offering = null;
        _isSpinning = false;
        isLock = false;
        if (!unfinished) return;
        var rewards = Rewards;
        if (rewards == null) return;
        SetAngle(GetItemAngle(rewards.SpinRewardIndex));
        rewards.PayPendingPrize();
        ReLoadUI();
        PanelHome.Instance?.ReLoadUI();
    }

    public void ReLoadUI()
    {
        if (tmp_Coin != null) tmp_Coin.text = PrefInfo.GetCoin().ToString();
    }

    void ShowCells()
    {
        var list = Rewards?.GetListRewardData();
        if (list == null) return;
        for (int i = 0; i < _uISpinRewardItems.Count && i < list.Count; i++) _uISpinRewardItems[i].UpdateData(list[i]);
    }

    /// <summary>The skin cell follows the catalogue: a skin while one is locked, else coins.</summary>
    public void CheckSkin()
    {
        var rewards = Rewards;
        if (rewards == null) return;
        rewards.CheckRewardData();
        ShowCells();
    }

    /// <summary>The wheel angle that puts cell <paramref name="index"/> under the pointer.</summary>
    public float GetItemAngle(int index) => _offsetRotation_SpinRollTrans - 360f / SpinRewardController.Cells * index;

    public void SetAngle(float degrees)
    {
        wheelAngle = degrees;
        if (_roll_Trans != null) _roll_Trans.transform.localEulerAngles = new Vector3(0, 0, degrees % 360f);
        PlaceCells();
    }

    /// <summary>The cells ride round with the wheel, their pictures kept upright.</summary>
    void PlaceCells()
    {
        for (int i = 0; i < _uISpinRewardItems.Count; i++)
        {
            var item = _uISpinRewardItems[i];
            float a = (wheelAngle + item.angle) * (MathF.PI / 180f);
            item.Rect.anchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * cellRadius;
        }
    }

    // ---- buttons

    public void UpdateUI()
    {
        bool busy = _isSpinning || isLock;
        if (SpinRewardController.HasFreeSpin())
        {
            SetCountdown(false);
            Show(btn_Spin, true, !busy);
            Show(btn_SpinAds, false, false);
            return;
        }
        if (busy)
        {
            if (btn_Spin != null) btn_Spin.interactable = false;
            if (btn_SpinAds != null) btn_SpinAds.interactable = false;
        }
        else
        {
            Show(btn_Spin, false, false);
            Show(btn_SpinAds, true, true);
        }
        sec = Rewards?.GetTimeLeft() ?? 0;
        SetCountdown(true);
    }

    static void Show(UiButton b, bool shown, bool clickable)
    {
        if (b == null) return;
        b.sceneObject.SetActive(shown);
        b.interactable = clickable;
    }

    void SetCountdown(bool on)
    {
        if (_freeSpin_TMP == null) return;
        _freeSpin_TMP.transform.parent.sceneObject.SetActive(on);
        if (!on) countdownShown = -1;
    }

    bool CountdownOn => _freeSpin_TMP != null && _freeSpin_TMP.transform.parent.sceneObject.activeSelfFlag;

    protected override void Update()
    {
        if (!_isSpinning) LedFX(0f, IdleBlink);
        if (!CountdownOn) return;
        // the wall clock, not the game's scaled time: a paused or slowed game still counts real hours
        sec = Rewards?.GetTimeLeft() ?? 0;
        if (sec > 0)
        {
            long whole = (long)sec;
            if (whole != countdownShown)
            {
                countdownShown = whole;
                _freeSpin_TMP.text = "Free spin in " + Converter.SecondToTimeString(whole);
            }
        }
        else
        {
            Rewards?.CheckTime();
            UpdateUI();
        }
    }

    public void OnClick_FreeSpinBt()
    {
        AudioManager.PlayClickSound();
        if (isLock) return;
        if (_isSpinning) { RewardItem_Immediately(); return; }
        if (!SpinRewardController.HasFreeSpin()) return;
        Rewards.UseFreeSpin();
        Spin();
        Analytics?.LogEvent("CLICK_BTN_FREESPIN");
        UpdateUI();
    }

    public void OnClick_AdsSpinBt()
    {
        AudioManager.PlayClickSound();
        if (isLock) return;
        if (_isSpinning) { RewardItem_Immediately(); return; }
        int asked = ++adAsk;
        MasterControl.ShowRewardedAd(ok =>
        {
            if (!ok || asked != adAsk) return;
            var rs = Analytics;
            rs?.LogEvent("Ads_reward");
            rs?.LogEvent("ADS_REWARDED");
            rs?.LogEvent("SPIN_ADS");
            if (!isShown)
            {
                // the spin was earned after the wheel closed: its prize is paid without the show
                Rewards.SetSpinRewardIndex();
                Rewards.PayPendingPrize();
                return;
            }
            if (_isSpinning) RewardItem_Immediately();
            else { Spin(); UpdateUI(); }
        });
    }

    public void OnClick_BackBt()
    {
        if (_isSpinning || isLock) return;
        PanelHome.Instance?.SetUp();
        AudioManager.PlayClickSound();
        Close();
    }

    /// <summary>Back (Esc) waits while the wheel turns and while its prize is being handed over.</summary>
    public void ButtonBack()
    {
        AudioManager.PlayClickSound();
        if (isLock || _isSpinning)
        {
            // the request was popped on its way here: without this, Esc could never leave the wheel again
            world.Services.TryGet<BackButtonController>()?.Refused(this);
            return;
        }
        // leaving the wheel always lands on home, never on an empty screen
        PanelHome.Instance?.SetUp();
        Close();
    }

    public override void OnBack() => ButtonBack();

    public void Lock() => isLock = true;
    public void Unlock() { isLock = false; UpdateUI(); }

    // ---- the spin

    public void Spin()
    {
        Log.Info("Spin");
        if (_isSpinning) { RewardItem_Immediately(); return; }
        CheckTuning();
        _isSpinning = true;
        Rewards.SetSpinRewardIndex();
        StopRoutine(spinning);
        spinning = StartRoutine(SpinRoutine());
    }

    float Dt => world.Time.deltaTime;

    IEnumerator SpinRoutine()
    {
        AudioLightweightManager.Play(spinSound);
        float V = _maxSpinVelocity;
        float a = ((wheelAngle % 360f) + 360f) % 360f;
        float v = 0f;
        _pointerTimeCd = 0f;
        spinFrames = 0;
        while (v < V)
        {
            float dt = Dt;
            v = MathF.Min(V, v + _accelerationVelocity * dt);
            a += v * dt;
            Step(a, v, dt);
            yield return null;
        }
        int cruise = GameRandom.Of(world).Next(1, 3);
        for (int i = 0; i < cruise; i++)
        {
            float dt = Dt;
            a += V * dt;
            Step(a, V, dt);
            yield return null;
        }
        // slow down from where the wheel is onto the next turn of the chosen cell that the usual
        // deceleration can reach: a gentler deceleration covers the extra part of a turn
        float natural = V * V / (2f * _deaccelerationVelocity);
        float target = GetItemAngle(Rewards.SpinRewardIndex);
        float stop = a + natural + Wrap(target - (a + natural));
        float start = a, distance = stop - start;
        float T = distance > 0f ? 2f * distance / V : 0f;
        float d = T > 0f ? V / T : 0f;
        float t = 0f;
        while (t < T)
        {
            float dt = Dt;
            t = MathF.Min(T, t + dt);
            a = t >= T ? stop : start + V * t - 0.5f * d * t * t;
            Step(a, V, dt);
            yield return null;
        }
        spinning = null;
        SetAngle(((target % 360f) + 360f) % 360f);
        AudioLightweightManager.Play(spinCompleteSound);
        _isSpinning = false;
        RewardItem();
    }

    /// <summary>The part of a turn from 0 up to 360 that brings an angle onto another.</summary>
    static float Wrap(float degrees) => ((degrees % 360f) + 360f) % 360f;

    void Step(float angle, float v, float dt)
    {
        SetAngle(angle);
        spinFrames++;
        LedFX(v, dt);
        PointerFX(v, dt);
    }

    /// <summary>Ends the spin on its chosen cell now.</summary>
    public void RewardItem_Immediately()
    {
        StopRoutine(spinning);
        spinning = null;
        _isSpinning = false;
        SetAngle(Wrap(GetItemAngle(Rewards.SpinRewardIndex)));
        RewardItem();
    }

    public void RewardItem()
    {
        Rewards.OnItemReward();
        UpdateUI();
    }

    /// <summary>The gift panel comes a quarter second after the wheel stopped.</summary>
    public void OfferLater(RewardData data, int index)
    {
        StopRoutine(offering);
        offering = StartRoutine(Offer(data, index));
    }

    IEnumerator Offer(RewardData data, int index)
    {
        yield return new WaitForSeconds(OfferDelay);
        offering = null;
        var gift = PanelGiftSpin.Instance;
        if (gift == null) { isLock = false; Rewards.PayPendingPrize(); UpdateUI(); yield break; }
        gift.SetUp(data, index);
    }

    // ---- lights and pointer

    public void LedFX(float v) => LedFX(v, Dt);

    void LedFX(float v, float dt)
    {
        if (_ledTimeCd > 0f) { _ledTimeCd -= dt; return; }
        float V = _maxSpinVelocity;
        _ledTimeCd = _isSpinning ? _ledSpeedGain * V / (V + v) : IdleBlink;
        bool was = _ledDir;
        _ledDir = !_ledDir;
        if (_spinLed_Img != null) _spinLed_Img.sprite = was ? _spinLed_Spr1 : _spinLed_Spr;
    }

    public void PointerFX(float v) => PointerFX(v, Dt);

    void PointerFX(float v, float dt)
    {
        punch.Advance(_spinPointer_Trans, dt);
        if (_pointerTimeCd > 0f) { _pointerTimeCd -= dt; return; }
        float V = _maxSpinVelocity;
        _pointerTimeCd = _pointerSFXGain * V / (V + v);
        punch.Start(_pointerTimeCd);
    }

    public static PanelSpin Build(UiCanvas canvas)
    {
        var p = UiLook.PanelRoot<PanelSpin>(canvas, "PanelSpin");
        UiLook.FadeClips(p, 0.3f);
        p.sceneObject.AddComponent<SafeAreaHandler>();
        // tuned for the screen: a second to full speed, two to stop, two turns covered while slowing
        p._maxSpinVelocity = 720f;
        p._accelerationVelocity = 720f;
        p._deaccelerationVelocity = 360f;
        p._ledSpeedGain = 0.3f;
        p._pointerSFXGain = 0.2f;

        var sky = Ui.Image(p, "Sky", Color.White, sprite: UiPicture.Named("sky2"));
        sky.coverWindow = true;
        p.tmp_Coin = UiLook.CoinCounter(p, "CoinCounter", out _);
        p.tmp_Coin.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(70, -60), new Vector2(330, 110));
        var back = UiLook.RoundButton(p, "BtnBack", UiPicture.Named("icon_home"), Palette.Blue).Rect(new Vector2(1, 1), new Vector2(-40, -50), new Vector2(140, 140));
        back.onClick += p.OnClick_BackBt;

        var title = Ui.Text(p, "Title", "Lucky Wheel", 120, Color.White);
        title.shadowColor = Color.Hex("#2d314266");
        title.shadowOffset = 8;
        title.Rect(new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(700, 150));

        // everything hangs from the top, so a banner that shortens the screen never pushes the wheel into the title
        var stage = Ui.Rect(p, "Stage").Place(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(900, 900));
        p._roll_Trans = Ui.Image(stage, "Wheel", Color.White, sprite: UiPicture.Named("wheel"), raycast: false).Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 900)).RectOf();
        p._spinLed_Img = Ui.Image(stage, "Lights", Color.White, sprite: p._spinLed_Spr, raycast: false);
        p._spinLed_Img.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(900, 900));
        p._spinRewardItems_Parent = Ui.Rect(stage, "Cells").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        for (int i = 0; i < SpinRewardController.Cells; i++)
            p._uISpinRewardItems.Add(SpinRewardItem.Build(p._spinRewardItems_Parent, i));
        p._spinPointer_Trans = Ui.Image(stage, "Pointer", Color.White, sprite: UiPicture.Named("wheel_pointer"), raycast: false)
            .Rect(new Vector2(0.5f, 1), new Vector2(0, 70), new Vector2(128, 160)).RectOf();

        var spin = UiLook.Button(p, "BtnSpin", Palette.Green, Palette.GreenLip, new Vector2(600, 200), "SPIN", null, 96);
        spin.Rect(new Vector2(0.5f, 1), new Vector2(0, -1340), new Vector2(600, 200));
        spin.onClick += p.OnClick_FreeSpinBt;
        UiLook.Breathe(spin, 0.035f, 1.3f);
        p.btn_Spin = spin;
        var ads = UiLook.Button(p, "BtnSpinAds", Palette.Gold, Palette.GoldLip, new Vector2(600, 200), "SPIN", UiPicture.Named("ad"), 96);
        ads.Rect(new Vector2(0.5f, 1), new Vector2(0, -1340), new Vector2(600, 200));
        ads.onClick += p.OnClick_AdsSpinBt;
        ads.sceneObject.SetActive(false);
        p.btn_SpinAds = ads;
        p._freeSpin_TMP = UiLook.Pill(p, "FreeSpinIn", "Free spin in 24:00:00", new Vector2(560, 90), 46);
        p._freeSpin_TMP.transform.parent.sceneObject.GetComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -1570), new Vector2(560, 90));
        p._freeSpin_TMP.transform.parent.sceneObject.SetActive(false);
        return p;
    }
}

/// <summary>One cell of the wheel: its prize's picture and amount, kept upright as the wheel turns.</summary>
public class SpinRewardItem : Component
{
    public UiImage icon;
    public UiText descrciption;
    public RewardData data;
    /// <summary>The cell's own angle on the wheel, degrees counter-clockwise from the wheel's right.</summary>
    public float angle;

    public UiRect Rect => GetComponent<UiRect>();

    public void UpdateData(RewardData d)
    {
        data = d;
        if (icon != null) icon.sprite = d.icon ?? (d.type == RewardType.HINT ? UiPicture.Named("hint") : d.type == RewardType.SKIN ? UiPicture.Named("car") : UiPicture.Named("coin"));
        float scale = d.type == RewardType.HINT ? 1.4f : 1.25f;
        if (icon != null) icon.transform.localScale = new Vector3(scale, scale, 1f);
        if (descrciption != null)
            descrciption.text = d.type switch
            {
                RewardType.SKIN => "",
                RewardType.HINT => "x" + d.value,
                _ => ConfigurableVariable.string_plus + d.value,
            };
    }

    public static SpinRewardItem Build(UiRect parent, int index)
    {
        var rect = Ui.Rect(parent, "Cell" + index).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 220));
        var item = rect.sceneObject.AddComponent<SpinRewardItem>();
        item.icon = Ui.Image(rect, "Icon", Color.White, sprite: UiPicture.Named("coin"), raycast: false);
        item.icon.preserveAspect = true;
        item.icon.Rect(new Vector2(0.5f), new Vector2(0, 25), new Vector2(100, 100));
        item.descrciption = Ui.Text(rect, "Amount", "", 52, Color.White);
        item.descrciption.shadowColor = Palette.TextShadow;
        item.descrciption.shadowOffset = 4;
        item.descrciption.Rect(new Vector2(0.5f), new Vector2(0, -62), new Vector2(200, 70));
        return item;
    }
}

/// <summary>
/// The pointer's tick: a short elastic swing of its rotation that dies away, restarted in place for
/// every tick so a spinning wheel allocates nothing.
/// </summary>
public sealed class SpinPointerPunch
{
    public const int Vibrato = 10;
    float elapsed, duration;

    public bool running => duration > 0f && elapsed < duration;

    public void Start(float seconds) { duration = MathF.Max(0f, seconds); elapsed = 0f; }

    public void Advance(UiRect pointer, float dt)
    {
        if (duration <= 0f) return;
        elapsed += dt;
        float k = elapsed / duration;
        float z = 0f;
        if (k < 1f)
        {
            int swings = Math.Max(2, (int)(Vibrato * duration));
            // equal swings out and back (elasticity 1), shrinking linearly to rest at the end
            z = PanelSpin.PointerPunchDegrees * (1f - k) * MathF.Sin(MathF.PI * swings * k);
        }
        else duration = 0f;
        if (pointer != null) pointer.transform.localEulerAngles = new Vector3(0, 0, z);
    }

    public void Stop(UiRect pointer)
    {
        duration = 0f;
        if (pointer != null) pointer.transform.localEulerAngles = Vector3.Zero;
    }
}
