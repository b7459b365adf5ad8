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

    // Coins come in a few values: their texts are made once, not at every pick-up.
    private static readonly Dictionary<int, string> s_texts = new();

    public override void Activate()
    {
        base.Activate();
        PlayerController.Instance?.AddMoney(_value);
        TextDooberManager.Instance?.ThrowDoober(Text(_value), TextPosition(), TEXT_COLOR, 0.5f, 0.5f);
    }

    private static string Text(int value)
    {
        if (!s_texts.TryGetValue(value, out var text))
        {
            text = "+$" + value.ToString(CultureInfo.InvariantCulture);
            s_texts[value] = text;
        }
        return text;
    }
}
