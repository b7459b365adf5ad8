/*
 * Builds the in-game HUD as a tree of objects under the given screens transform and returns the
 * component that holds its texts. Build makes the run timer with its shadow, then the delta line,
 * then calls its local function Row once for each stat. The timer and the stat values each pair a
 * UILabel with a TextUI on the same object, and those TextUI references are what GameHUD receives
 * at the end. Siblings are created back to front, so a shadow label has to be made before the
 * label it sits behind.
 */
using Hingeblade.Actors;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Screens;

/// <summary>
/// The in-game display: the run's time large at the top centre with a drop shadow, and the player's hit points,
/// mana, attack, potions and money down the top-left corner, each behind its icon.
/// </summary>
public static class HudBuilder
{
    private const float IconScale = 3f; // canvas units per art pixel
    private const float RowHeight = 40f;

    public static GameHUD Build(SceneBuildContext ctx, Transform screens)
    {
        var hud = UIBuilder.Stretched(ctx, "HUD", screens);

        // The shadow first, so it draws under the time.
        var timerAnchor = new Vector2(0.5f, 1f);
        var timerSize = new Vector2(1000f, 110f);
        var shadowGo = UIBuilder.Placed(ctx, "Playtime Shadow", hud.Transform, timerAnchor, timerSize);
        // The practice stage's yellow belongs to the time, not to its shadow.
        var shadow = shadowGo.AddComponent<UILabel>(l => { l.Text = ""; l.FontSize = 64f; l.WordWrap = false; l.TagColors = false; });
        var timerGo = UIBuilder.Placed(ctx, "Playtime", hud.Transform, timerAnchor, timerSize, new Vector2(0f, -10f));
        var timerLabel = timerGo.AddComponent<UILabel>(l =>
        {
            l.Text = "{0}";
            l.FontSize = 64f;
            l.WordWrap = false;
            l.Color = GameArt.Palette['h'];
        });
        var playtime = timerGo.AddComponent<TextUI>();
        // LabelShadow is handed both labels, which is why the shadow label is created blank. The
        // with expression changes the alpha of a copy, so the palette's own entry keeps its value.
        hud.AddComponent<LabelShadow>(s => { s._source = timerLabel; s._shadow = shadow; s._color = GameArt.Palette['k'] with { A = 0.85f }; });

        // The runner's delta against the best run, under the time; hidden unless switched on.
        var deltaGo = UIBuilder.Placed(ctx, "Split Delta", hud.Transform, timerAnchor, new Vector2(600f, 40f), new Vector2(0f, -112f));
        var deltaLabel = deltaGo.AddComponent<UILabel>(l => { l.Text = ""; l.FontSize = 30f; l.WordWrap = false; l.Enabled = false; });
        deltaGo.AddComponent<SplitDeltaUI>(d =>
        {
            d._label = deltaLabel;
            d._aheadColor = GameArt.Palette['l'];
            d._behindColor = GameArt.Palette['e'];
            d._bestSegmentColor = GameArt.Palette['Y'];
            d._neutralColor = GameArt.Palette['h'];
        });

        // Makes one row and returns the TextUI of its value. The index only sets the height, so
        // two rows given the same index would overlap.
        TextUI Row(int index, string name, string icon, string template)
        {
            // Each row sits 46 units below the last, its height plus a gap of 6: index 0 is at -20
            // and index 4 at -204.
            var row = UIBuilder.Placed(ctx, name, hud.Transform, new Vector2(0f, 1f), new Vector2(260f, RowHeight),
                new Vector2(20f, -20f - index * (RowHeight + 6f)));
            var sprite = GameArt.Sprite(icon);
            var iconGo = UIBuilder.Placed(ctx, "Icon", row.Transform, new Vector2(0f, 0.5f), sprite.Region.Size * IconScale);
            iconGo.AddComponent<UIImage>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
            var labelShadow = UIBuilder.Placed(ctx, "Value Shadow", row.Transform, new Vector2(0f, 0.5f), new Vector2(200f, RowHeight));
            var shadowLabel = labelShadow.AddComponent<UILabel>(l => { l.Text = ""; l.FontSize = 28f; l.WordWrap = false; l.HorizontalAlignment = HorizontalAlignment.Left; });
            // The value starts 12 units past the scaled icon: a sprite 10 pixels wide is drawn 30
            // wide and puts the text at 42. Icons of different widths would give values that do
            // not line up.
            var textGo = UIBuilder.Placed(ctx, "Value", row.Transform, new Vector2(0f, 0.5f), new Vector2(200f, RowHeight), new Vector2(sprite.Region.Width * IconScale + 12f, 0f));
            var label = textGo.AddComponent<UILabel>(l =>
            {
                l.Text = template;
                l.FontSize = 28f;
                l.WordWrap = false;
                l.HorizontalAlignment = HorizontalAlignment.Left;
                l.Color = GameArt.Palette['h'];
            });
            row.AddComponent<LabelShadow>(s => { s._source = label; s._shadow = shadowLabel; s._offset = new Vector3(2f, -2f, 0f); s._color = GameArt.Palette['k'] with { A = 0.8f }; });
            // This component is on the value's object, not the row's, so the flight targets added
            // below land on the number itself.
            return textGo.AddComponent<TextUI>();
        }

        var hp = Row(0, "Hit Points", "icon_hp", "{0}/{1}");
        var mp = Row(1, "Mana", "icon_mana", "{0}/{1}");
        var atk = Row(2, "Attack", "icon_attack", "{0}");
        var potions = Row(3, "Potions", "icon_potion", "{0}/{1}");
        var money = Row(4, "Money", "icon_money", "{0}");
        // Pick-ups fly into the value they feed.
        money.GameObject.AddComponent<CollectableFlightTarget>(f => f._kind = PickupKind.Money);
        hp.GameObject.AddComponent<CollectableFlightTarget>(f => f._kind = PickupKind.Recovery);
        atk.GameObject.AddComponent<CollectableFlightTarget>(f => f._kind = PickupKind.StatIncrease);
        mp.GameObject.AddComponent<CollectableFlightTarget>(f => f._kind = PickupKind.Ability);

        // Added last, because its fields point at texts that have to exist first.
        return hud.AddComponent<GameHUD>(h =>
        {
            h._playtimeText = playtime;
            h._hpText = hp;
            h._mpText = mp;
            h._baseAtkText = atk;
            h._potionsText = potions;
            h._moneyText = money;
        });
    }
}
