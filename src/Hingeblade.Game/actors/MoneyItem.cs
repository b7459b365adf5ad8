/*
 * Activation runs the base step, then credits the player controller and throws a text, each
 * skipped on its own if its instance is null.
 */
using System.Globalization;
using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Actors;

/// <summary>Money for the player, told in yellow.</summary>
public class MoneyItem : BaseCollectable
{
    public override PickupKind Kind => PickupKind.Money;

    public static readonly Color TEXT_COLOR = new(1f, 235f / 255f, 4f / 255f, 1f);

    public int _value;

    public override void Activate()
    {
        base.Activate();
        PlayerController.Instance?.AddMoney(_value);
        // Invariant formatting keeps the text independent of the system's culture: a value of 5
        // reads "+$5".
        TextDooberManager.Instance?.ThrowDoober("+$" + _value.ToString(CultureInfo.InvariantCulture), TextPosition(), TEXT_COLOR, 0.5f, 0.5f);
    }
}
