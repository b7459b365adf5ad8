/*
 * Runs the home screen's reward economy: each action reads its number from the settings store,
 * changes it, saves and refreshes a label, so the store and not the object holds the truth.
 * OnStart finds the panels, wires their buttons and starts the stamina refill, which compares the
 * clock with a stored time and so also counts time spent outside the game. The sign-in runs from
 * JudgeSign, which lights today's cell, to OnClickSingInBtn, which pays. The wheel runs from Spin,
 * which draws the prize, through SpinStep on each frame, to InveteFun and ClaimWheel. Missing
 * panels, buttons and labels are skipped.
 */
using System.Collections;
using System.Globalization;
using Hingeblade.Engine.Storage;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Publishing;

/// <summary>
/// The home screen's rewards: coins, a seven-day sign-in, a lucky wheel and stamina that refills one point every
/// two minutes up to 10. Everything lives in the settings store; the panels are found below this object by name.
/// The wall clock is the world's <see cref="GameWorld.Clock"/>.
/// </summary>
public sealed class AdMore : Behaviour
{
    /// <summary>
    /// Coins and stamina are stored as ints. The refill time is a millisecond count beyond the
    /// range of an int, so it is stored as text.
    /// </summary>
    public const string COIN_KEY = "Coin", TILI_KEY = "TiLi", TILI_FIRST_KEY = "TiLiFirst", BEFORE_TIME_KEY = "beforeTime";
    public const string DAY_KEY = "DAY", WEEK_KEY = "WEEK";

    /// <summary>The full date ("yyyy-MM-dd") of the last sign-in: what decides "already signed today".</summary>
    public const string SIGN_DATE_KEY = "SignDate";

    /// <summary>
    /// The same two minutes in two units: seconds for the routine's wait and milliseconds for
    /// counting points. Change both together.
    /// </summary>
    public const float REFILL_INTERVAL = 120f;
    public const long REFILL_MILLISECONDS = 120000;
    /// <summary>
    /// Caps only the timed refill; rewards and purchases may go above it.
    /// </summary>
    public const int REFILL_LIMIT = 10;
    public const float SPIN_TIME = 8f;

    /// <summary>The sign-in panel opens by itself once per process.</summary>
    public static bool onceGame = true;

    /// <summary>
    /// One amount per sign-in of a round, indexed by the number of earlier sign-ins.
    /// </summary>
    public int[] signInCoins = [5, 10, 15, 20, 25, 30, 35];
    /// <summary>
    /// Indexed by the sector from SectorFor, 45 degrees each, so it needs eight entries in the
    /// order of the sectors on the wheel picture.
    /// </summary>
    public int[] wheelCoins = [35, 40, 20, 5, 10, 25, 30, 15];
    public GameObject? signInPanel;
    public GameObject? wheelPanel;

    /// <summary>Run every frame while set: the wheel's spin.</summary>
    public Action? a;

    /// <summary>
    /// Given once per store, on the first start.
    /// </summary>
    public int defaultTiLi = 10;
    public UILabel? staminaText;
    public UILabel? coinText;
    public GameObject? signInDays;
    public GameObject? wheelMain;

    /// <summary>The wheel's speed over the spin's progress (t / 8).</summary>
    public Func<float, float> curve = static _ => 0f;

    public GameObject? staminaPanel;

    private bool _moving;
    /// <summary>
    /// Sector of the latest spin; -1 until the first one, which ClaimWheel takes as nothing to pay.
    /// </summary>
    private int _result = -1;
    private float _spinTime;
    private float _targetAngle;
    private Transform? _wheel;
    /// <summary>
    /// Keeps the warning about a damaged time to one per object.
    /// </summary>
    private bool _reportedBadTime;

    public bool IsMoving => _moving;
    public int WheelResult => _result;

    private SettingsStore Store => World.Settings;

    protected override void OnCreate()
    {
        base.OnCreate();
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Takes back the subscription made in OnCreate, so a destroyed object is no longer called on
    /// scene loads.
    /// </summary>
    protected override void OnDestroy()
    {
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        base.OnDestroy();
    }

    protected override void OnStart()
    {
        base.OnStart();
        var all = new List<AdMore>();
        foreach (var root in World.Scenes.KeptScene.RootObjects) root.GetComponentsInChildren(all);
        foreach (var scene in World.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(all);
        }
        // When two or more are found, the first in the list is destroyed; the kept scene is
        // searched ahead of the loaded ones. Coins and stamina are in the store, so they outlast
        // the object.
        if (all.Count >= 2) all[0].GameObject.Destroy();
        World.Scenes.KeepAcrossLoads(GameObject);

        signInPanel = Child(Transform, "签到");
        wheelPanel = Child(Transform, "抽奖");
        signSceneInit();
        raffleInit();
        tiliInit();
        StartRoutine(RefillRoutine());
        // Credits the time since the last stored refill at once, as the routine only checks after
        // its first full wait. It follows tiliInit, which sets the starting stamina.
        addTiLi();
        ShowCoins(Store.GetInt(COIN_KEY));
        OnClick(Path(Transform, "主页", "金币", "金币激励"), GiveCoins);
        OnClick(Path(Transform, "金币不足", "金币激励"), GiveCoins);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        a?.Invoke();
    }

    // The panels belong to the home screen: once another scene replaces it they stay hidden, while the refill goes on.
    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        // Scenes loaded alongside the current one leave the panels as they are.
        if (mode == SceneLoadMode.Replace && scene.Name != "Home" && IsLive) isShow(false);
    }

    /// <summary>
    /// Zero asks for the stored total; any other number is shown as given without being stored.
    /// </summary>
    public void coinTxtUpdate(int coin) => ShowCoins(coin != 0 ? coin : Store.GetInt(COIN_KEY));

    public void isShow(bool isShow)
    {
        // Only the first child is switched. This object itself stays untouched, so its routine and
        // updates can go on.
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(isShow);
    }

    /// <summary>
    /// Tests and pays in one step: true means a point has already been spent, so ask once per use.
    /// With none left it opens the stamina panel instead.
    /// </summary>
    public bool judgeHaveTiLi()
    {
        int stamina = Store.GetInt(TILI_KEY);
        if (stamina >= 1)
        {
            Store.SetInt(TILI_KEY, stamina - 1);
            Save();
            ShowStamina();
            return true;
        }
        staminaPanel?.SetActive(true);
        return false;
    }

    private IEnumerator RefillRoutine()
    {
        while (true)
        {
            // The wait only prompts a check. How many points are due is worked out from the clock
            // in addTiLi.
            yield return Wait.Seconds(REFILL_INTERVAL);
            addTiLi();
        }
    }

    /// <summary>Local milliseconds since 1970-01-01 on the world's clock.</summary>
    private long LocalMilliseconds()
    {
        // Local time, so a change of time zone or daylight saving moves the count; addTiLi handles
        // a step backwards.
        var local = World.Clock.GetLocalNow().DateTime;
        return (local.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
    }

    public void addTiLi()
    {
        long now = LocalMilliseconds();
        string stored = Store.GetString(BEFORE_TIME_KEY, "0");
        if (!long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long before))
        {
            // A damaged value must not stop the refill for good: it counts from now on.
            if (!_reportedBadTime) World.Log.Warning($"Stored \"{BEFORE_TIME_KEY}\" '{stored}' is not a number; the stamina refill counts from now.");
            _reportedBadTime = true;
            before = now;
            Store.SetString(BEFORE_TIME_KEY, now.ToString(CultureInfo.InvariantCulture));
            Save();
        }
        else if (before > now)
        {
            // The clock went back: nothing is gained, and the refill counts from the new now instead of waiting.
            before = now;
            Store.SetString(BEFORE_TIME_KEY, now.ToString(CultureInfo.InvariantCulture));
            Save();
        }
        // Whole points only: 250,000 ms give 2. Below 120,000 ms the result is 0 and the stored
        // time stays, so short stretches add up across checks.
        long gained = (now - before) / REFILL_MILLISECONDS;
        World.Log.Info("增加的体力" + gained.ToString(CultureInfo.InvariantCulture));
        int stamina = Store.GetInt(TILI_KEY);
        // Stamina of 10 or more is left alone, so a surplus from rewards is not cut back.
        if (gained >= 1 && stamina <= REFILL_LIMIT - 1)
        {
            // Stamina 8 with 5 points gained ends at 10. The minimum is taken as a long, before
            // the cast, so a huge gain cannot overflow.
            Store.SetInt(TILI_KEY, (int)Math.Min(stamina + gained, REFILL_LIMIT));
            Store.SetString(BEFORE_TIME_KEY, now.ToString(CultureInfo.InvariantCulture));
            Save();
        }
        ShowStamina();
    }

    // ---- Sign-in -------------------------------------------------------------------------------------------------

    public void signSceneInit()
    {
        // The flag is static, so an object created later in the same process starts with the panel
        // closed.
        signInPanel?.SetActive(onceGame);
        onceGame = false;
        // Must precede JudgeSign, which finds the day cells through this field.
        if (signInPanel is not null) signInDays = Child(signInPanel.Transform, "主签到");
        JudgeSign();
        GetWeekDay();
    }

    private DateTime Today => World.Clock.GetLocalNow().DateTime.Date;

    /// <summary>Whether today's sign-in is done.</summary>
    public bool SignedToday
    {
        get
        {
            var today = Today;
            // The full date decides; a store from before it was kept falls back to the day of the month.
            if (Store.HasKey(SIGN_DATE_KEY)) return Store.GetString(SIGN_DATE_KEY) == DateText(today);
            return Store.GetInt(DAY_KEY) == today.Day;
        }
    }

    private static string DateText(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Prepares the panel for today. If today is signed, it only marks the claimed cells; otherwise
    /// it also lights the next cell and wires the claim buttons. With 3 sign-ins stored, cells 0 to
    /// 2 are marked, cell 3 glows and the dialog shows 20 coins.
    /// </summary>
    public void JudgeSign()
    {
        if (SignedToday)
        {
            World.Log.Info("oldDay");
            GetWeekDay();
            return;
        }
        World.Log.Info("isNewDay");
        int week = Store.GetInt(WEEK_KEY);
        // A full round is cleared only on the next unsigned day, so all seven marks still show on
        // the day of the last claim.
        if (week >= 7)
        {
            Store.SetInt(WEEK_KEY, 0);
            Save();
            week = 0;
        }
        // A negative stored count would otherwise leave no cell to light.
        week = Math.Max(0, week);
        for (int i = 0; i < week; i++) setYiQianDao(Cell(i));
        var cell = Cell(week);
        var glow = cell is null ? null : Child(cell.Transform, "guang");
        if (glow is null) return;
        glow.SetActive(true);
        var button = glow.GetComponent<UIButton>() ?? glow.AddComponent<UIButton>();
        var dialog = signInPanel is null ? null : Child(signInPanel.Transform, "领取");
        int dayCoins = signInCoins[Math.Clamp(week, 0, signInCoins.Length - 1)];
        // The glow only opens the dialog with the amount; coins are paid by the dialog's two
        // buttons.
        button.Click += () =>
        {
            World.Log.Info("一次");
            if (dialog is not null && MyHelper.FindChild(dialog.Transform, "Amount")?.GameObject.GetComponent<UILabel>() is { } amount)
                LocalizedText.SetFormatted(amount, PublisherTexts.Coins, dayCoins);
            dialog?.SetActive(true);
        };
        if (dialog is not null)
        {
            OnClick(Child(dialog.Transform, "双倍领取"), () => OnClickSingInBtn(glow, true));
            OnClick(Child(dialog.Transform, "单倍领取"), () => OnClickSingInBtn(glow, false));
        }
    }

    /// <summary>
    /// Accepts null because Cell returns it for an index without a cell.
    /// </summary>
    public void setYiQianDao(GameObject? day)
    {
        if (day is null) return;
        Child(day.Transform, "guang")?.SetActive(false);
        Child(day.Transform, "ylq")?.SetActive(true);
    }

    public void OnClickSingInBtn(GameObject day, bool isDouble)
    {
        // The dialog's buttons stay wired after the claim; a second press the same day claims nothing.
        if (SignedToday) return;
        ClockOutProcessed(day);
        var today = Today;
        Store.SetInt(DAY_KEY, today.Day);
        Store.SetString(SIGN_DATE_KEY, DateText(today));
        // Raised before GetWeekDay reads it, so w counts today's claim and w - 1 is its index: the
        // fifth sign-in pays signInCoins[4], 25 coins, or 50 doubled.
        Store.SetInt(WEEK_KEY, Store.GetInt(WEEK_KEY) + 1);
        int w = GetWeekDay();
        World.Log.Info("签到成功，奖励处理");
        if (signInPanel is not null) Child(signInPanel.Transform, "签到成功")?.SetActive(true);
        int coins = signInCoins[Math.Clamp(w - 1, 0, signInCoins.Length - 1)] * (isDouble ? 2 : 1);
        Store.SetInt(COIN_KEY, Store.GetInt(COIN_KEY) + coins);
        // One save covers the day, date, count and coins written above.
        Save();
        if (signInPanel is not null) Child(signInPanel.Transform, "领取")?.SetActive(false);
        coinTxtUpdate(0);
    }

    public void ClockOutProcessed(GameObject day)
    {
        day.SetActive(false);
        GetWeekDay();
    }

    /// <summary>
    /// Besides returning the stored count, it shows the claimed mark on that many cells. It never
    /// hides a mark.
    /// </summary>
    public int GetWeekDay()
    {
        int week = Store.GetInt(WEEK_KEY);
        World.Log.Info("之前累计签到的天数 " + week.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < week; i++)
        {
            var cell = Cell(i);
            if (cell is not null) Child(cell.Transform, "ylq")?.SetActive(true);
        }
        return week;
    }

    /// <summary>
    /// Null for an index outside the row, so a stored count larger than the number of cells does no
    /// harm.
    /// </summary>
    private GameObject? Cell(int index) =>
        signInDays is not null && index >= 0 && index < signInDays.Transform.ChildCount ? signInDays.Transform.GetChild(index).GameObject : null;

    // ---- Lucky wheel ---------------------------------------------------------------------------------------------

    public void raffleInit()
    {
        if (wheelPanel is null) return;
        wheelMain = Child(wheelPanel.Transform, "主抽奖");
        if (wheelMain is not null)
        {
            _wheel = MyHelper.FindChild(wheelMain.Transform, "wheelVideo");
            OnClick(Child(wheelMain.Transform, "关闭"), () => _moving = false);
            OnClick(Child(wheelMain.Transform, "领取"), Spin);
        }
        var dialog = Child(wheelPanel.Transform, "领取");
        if (dialog is null) return;
        OnClick(Child(dialog.Transform, "双倍领取"), () => ClaimWheel(2));
        OnClick(Child(dialog.Transform, "单倍领取"), () => ClaimWheel(1));
    }

    /// <summary>The wheel sector a draw of 0 … 100 lands on.</summary>
    public static int SectorFor(int n) => n switch
    {
        >= 96 => 1,
        >= 86 => 0,
        >= 76 => 6,
        >= 66 => 5,
        >= 56 => 2,
        >= 11 => 7,
        >= 4 => 4,
        _ => 3,
    };

    public void Spin()
    {
        // Ignores presses during a spin, which would otherwise draw a new prize under a turning
        // wheel.
        if (_moving) return;
        _moving = true;
        int n = World.Random.Range(0, 101);
        World.Log.Info("随机到 " + n.ToString(CultureInfo.InvariantCulture));
        // The prize is settled before the wheel moves, and the animation only has to end on it. A
        // draw of 60 gives sector 2, so 90 degrees and 20 coins.
        _result = SectorFor(n);
        _targetAngle = _result * 45f;
        if (wheelPanel is not null && MyHelper.FindChild(wheelPanel.Transform, "Text金币")?.GameObject.GetComponent<UILabel>() is { } label)
            LocalizedText.SetFormatted(label, PublisherTexts.Coins, wheelCoins[_result]);
        _spinTime = 0f;
        a = SpinStep;
    }

    /// <summary>
    /// One frame of the spin. Progress is 0 on the first frame, so the wheel starts from rest.
    /// </summary>
    private void SpinStep()
    {
        float dt = Time.DeltaTime;
        float progress = _spinTime / SPIN_TIME;
        float speed = curve(progress);
        _wheel?.RotateZ(dt * speed * progress * 10000f);
        _spinTime += dt;
        // After eight seconds the wheel keeps turning until it is within half a sector, 22.5
        // degrees, of the target. Progress then passes 1, so the curve must still give some speed
        // there for the wheel to arrive.
        if (_spinTime <= SPIN_TIME) return;
        float z = WheelAngle;
        if (MathF.Abs(_targetAngle - z) > 22.5f) return;
        _moving = false;
        a = null;
        // Two seconds to see the result before the claim dialog opens.
        CallAfter(2f, InveteFun);
    }

    /// <summary>The wheel's turn about z, 0 … 360 degrees.</summary>
    public float WheelAngle
    {
        get
        {
            // Without a wheel object the target counts as reached, so the spin still ends when its
            // time is up.
            if (_wheel is null) return _targetAngle;
            float z = _wheel.LocalEulerAngles.Z % 360f;
            // The remainder keeps the sign of the angle: -90 becomes 270.
            return z < 0f ? z + 360f : z;
        }
    }

    public void InveteFun()
    {
        if (wheelPanel is not null) Child(wheelPanel.Transform, "领取")?.SetActive(true);
    }

    /// <summary>
    /// The factor is 2 for the double button and 1 for the single one. The prize comes from the
    /// stored sector, not from the wheel's angle.
    /// </summary>
    private void ClaimWheel(int factor)
    {
        if (_result < 0) return;
        Store.SetInt(COIN_KEY, Store.GetInt(COIN_KEY) + factor * wheelCoins[_result]);
        Save();
        coinTxtUpdate(0);
        if (wheelPanel is null) return;
        Child(wheelPanel.Transform, "领取")?.SetActive(false);
        Child(wheelPanel.Transform, "领取成功")?.SetActive(true);
    }

    // ---- Stamina -------------------------------------------------------------------------------------------------

    public void tiliInit()
    {
        OnClick(Path(Transform, "主页", "体力", "体力激励"), () => AddStamina(5));
        // A flag of its own is needed because 0 is also a valid stamina, which must not be topped
        // up at the next start.
        if (Store.GetInt(TILI_FIRST_KEY) == 0)
        {
            Store.SetInt(TILI_FIRST_KEY, 1);
            Store.SetInt(TILI_KEY, defaultTiLi);
            Save();
        }
        staminaPanel = Child(Transform, "体力");
        if (staminaPanel is null) return;
        var back = FirstChildPath(staminaPanel.Transform, 3);
        OnClick(back, () => PublisherScenes.Load(World, "Home"));
        OnClick(Child(staminaPanel.Transform, "视频体力"), () => AddStamina(5));
        OnClick(Child(staminaPanel.Transform, "金币体力"), BuyStamina);
    }

    /// <summary>
    /// Trades 10 coins for one point, and exactly 10 are enough. With fewer, nothing is stored and
    /// the panel for missing coins opens.
    /// </summary>
    private void BuyStamina()
    {
        int coins = Store.GetInt(COIN_KEY);
        if (coins >= 10)
        {
            Store.SetInt(COIN_KEY, coins - 10);
            Store.SetInt(TILI_KEY, Store.GetInt(TILI_KEY) + 1);
            Save();
            ShowCoins(coins - 10);
            ShowStamina();
            if (staminaPanel is not null) Child(staminaPanel.Transform, "获得体力")?.SetActive(true);
        }
        else
        {
            Child(Transform, "金币不足")?.SetActive(true);
        }
    }

    /// <summary>
    /// Not capped: 5 points on 8 give 13, and the timed refill then pauses until stamina is below
    /// 10.
    /// </summary>
    private void AddStamina(int points)
    {
        Store.SetInt(TILI_KEY, Store.GetInt(TILI_KEY) + points);
        Save();
        ShowStamina();
    }

    private void GiveCoins()
    {
        int coins = Store.GetInt(COIN_KEY) + 10;
        Store.SetInt(COIN_KEY, coins);
        Save();
        ShowCoins(coins);
    }

    // ---- Helpers -------------------------------------------------------------------------------------------------

    private void ShowCoins(int coins)
    {
        if (coinText is not null) coinText.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowStamina()
    {
        if (staminaText is not null) staminaText.Text = Store.GetInt(TILI_KEY).ToString(CultureInfo.InvariantCulture);
    }

    private void Save() => Store.Save();

    private static GameObject? Child(Transform parent, string name) => MyHelper.FindChild(parent, name)?.GameObject;

    /// <summary>
    /// Looks for each name below the object found for the one before; one missing name makes the
    /// result null.
    /// </summary>
    private static GameObject? Path(Transform parent, params string[] names)
    {
        Transform? t = parent;
        foreach (var name in names)
        {
            t = t is null ? null : MyHelper.FindChild(t, name);
        }
        return t?.GameObject;
    }

    /// <summary>
    /// Follows the first child the given number of levels down, or returns null where the branch
    /// ends sooner.
    /// </summary>
    private static GameObject? FirstChildPath(Transform parent, int depth)
    {
        var t = parent;
        for (int i = 0; i < depth; i++)
        {
            if (t.ChildCount == 0) return null;
            t = t.GetChild(0);
        }
        return t.GameObject;
    }

    /// <summary>
    /// Does nothing without an object or button. Handlers add up, so wiring the same action twice
    /// would run it twice per click.
    /// </summary>
    private static void OnClick(GameObject? go, Action action)
    {
        if (go?.GetComponent<UIButton>() is { } button) button.Click += action;
    }
}
