using System.Globalization;
using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Actors;

/// <summary>Hit points, mana and potions for the player, told in one line per kind.</summary>
public class RecoveryItem : BaseCollectable
{
    public int _hpRecoveryAmount;
    public float _mpRecoveryAmount;
    public int _potionsCount;

    public override void Activate()
    {
        base.Activate();
        var controller = PlayerController.Instance;
        if (controller is null) return;
        controller.AddPotions(_potionsCount);
        var actor = controller._playerActor;
        if (actor is not null)
        {
            actor.Heal(_hpRecoveryAmount);
            actor.AddMp(_mpRecoveryAmount);
        }
        TextDooberManager.Instance?.ThrowDoober(BuildText(), TextPosition(), Color.White, 0.5f, 0.5f);
    }

    /// <summary>
    /// One coloured line per kind granted. A break follows every non-empty text, whether or not a line comes after,
    /// so an item that only heals ends in two breaks.
    /// </summary>
    public string BuildText()
    {
        var inv = CultureInfo.InvariantCulture;
        string text = "";
        if (_hpRecoveryAmount > 0) text += "<color=#00FF00>" + string.Format(inv, Texts.Get("float.hp"), _hpRecoveryAmount) + "</color>";
        if (text.Length > 0) text += "\n";
        if (_mpRecoveryAmount > 0f) text += "<color=#0000FF>" + string.Format(inv, Texts.Get("float.mp"), _mpRecoveryAmount) + "</color>";
        if (text.Length > 0) text += "\n";
        if (_potionsCount > 0) text += "<color=#FFFFFF>" + string.Format(inv, Texts.Get("float.potions"), _potionsCount) + "</color>";
        return text;
    }
}
