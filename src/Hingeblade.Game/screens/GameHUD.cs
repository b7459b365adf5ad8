using Hingeblade.Core;
using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>
/// The in-game display: the run's time, refreshed every frame of play, and the player's five values, refreshed when
/// the event bus says one changed. Handlers ignore the event's amount and read the values afresh, so they always
/// show the present state, also after changes made while the HUD was hidden.
/// </summary>
public sealed class GameHUD : BaseScreenUI
{
    public TextUI? _playtimeText;
    public TextUI? _hpText;
    public TextUI? _mpText;
    public TextUI? _baseAtkText;
    public TextUI? _potionsText;
    public TextUI? _moneyText;

    protected override void OnCreate()
    {
        EventManager.onPlayerHpChanged.Register(OnHpChanged);
        EventManager.onPlayerMpChanged.Register(OnMpChanged);
        EventManager.onPlayerPotionsCountChanged.Register(OnPotionCountChanged);
        EventManager.onPlayerBaseAtkChanged.Register(OnBaseAtkChanged);
        EventManager.onPlayerMoneyChanged.Register(OnMoneyChanged);
        Texts.Changed += OnLanguageChanged;
        base.OnCreate();
    }

    protected override void OnStart()
    {
        OnHpChanged(0);
        OnMpChanged(0f);
        OnBaseAtkChanged(0);
        OnPotionCountChanged(0);
        OnMoneyChanged(0);
    }

    protected override void OnUpdate()
    {
        var main = Main.Instance;
        if (main is null || main._state != Main.GameState.Game) return;
        if (_playtimeText is null) return;
        // A new text every frame with thousandths: written on the stack and handed over as characters, no string.
        Span<char> buffer = stackalloc char[Main.PLAYTIME_CAPACITY];
        _playtimeText.SetTextChars(buffer[..main.WritePlaytime(buffer)]);
    }

    protected override void OnDestroy()
    {
        EventManager.onPlayerHpChanged.Unregister(OnHpChanged);
        EventManager.onPlayerMpChanged.Unregister(OnMpChanged);
        EventManager.onPlayerPotionsCountChanged.Unregister(OnPotionCountChanged);
        EventManager.onPlayerBaseAtkChanged.Unregister(OnBaseAtkChanged);
        EventManager.onPlayerMoneyChanged.Unregister(OnMoneyChanged);
        Texts.Changed -= OnLanguageChanged;
    }

    // The lap text is words: a switch on the pause screen shows in the timer at once, also while time stands still.
    private void OnLanguageChanged()
    {
        if (Main.Instance is { _state: Main.GameState.Game }) OnUpdate();
    }

    private void OnHpChanged(int amount)
    {
        if (PlayerController.Instance?._playerActor is { } actor) _hpText?.SetText(actor._hp, actor._maxHP);
    }

    private void OnMpChanged(float amount)
    {
        if (PlayerController.Instance?._playerActor is { } actor) _mpText?.SetText((int)MathF.Floor(actor._mp), actor._maxMp);
    }

    private void OnBaseAtkChanged(int amount)
    {
        if (PlayerController.Instance?._playerActor is not { } actor) return;
        _baseAtkText?.SetText(actor._baseAtk + (actor._weapon is { } weapon ? weapon._attackPower : 0));
    }

    private void OnPotionCountChanged(int amount)
    {
        if (PlayerController.Instance is { } player) _potionsText?.SetText(player._potionsCount, player._maxPotions);
    }

    private void OnMoneyChanged(int amount)
    {
        if (PlayerController.Instance is { } player) _moneyText?.SetText(player._money);
    }
}
