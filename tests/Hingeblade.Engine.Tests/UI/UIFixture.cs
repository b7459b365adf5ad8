using System.Numerics;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.UI;

namespace Hingeblade.Engine.Tests.UI;

/// <summary>A 700 × 700 screen with a canvas of the same size: screen = (350 + x, 350 - y) for canvas point (x, y).</summary>
internal sealed class UIFixture
{
    public readonly HeadlessRunner Runner = TestWorlds.Runner();
    public readonly Canvas Canvas;
    public readonly List<string> Log = new();

    public UIFixture()
    {
        Runner.World.Screen.Resize(700, 700);
        Canvas = Runner.World.CreateObject("ui").AddComponent<Canvas>();
    }

    public ScriptedInput Input => Runner.Input;
    public UISystem UI => Runner.World.UI;

    public T Widget<T>(string name, Vector2 at, Vector2 size, Transform? parent = null) where T : UIElement, new()
    {
        var go = Runner.World.CreateObject(name, parent ?? Canvas.Transform);
        go.AddComponent<UIRect>(r => r.SizeDelta = size);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent<T>();
    }

    /// <summary>A 100 × 100 button centred at canvas point <paramref name="at"/> that logs its down, up and click.</summary>
    public UIButton Button(string name, Vector2 at, Transform? parent = null)
    {
        var b = Widget<UIButton>(name, at, new Vector2(100f, 100f), parent);
        b.PointerDown += () => Log.Add($"{name}.down");
        b.PointerUp += () => Log.Add($"{name}.up");
        b.Click += () => Log.Add($"{name}.click");
        return b;
    }

    /// <summary>A 200-wide slider centred on the canvas, spanning screen x 250..450, with a fill and a handle.</summary>
    public UISlider Slider()
    {
        var s = Widget<UISlider>("slider", Vector2.Zero, new Vector2(200f, 20f));
        var fill = Runner.World.CreateObject("fill", s.Transform).AddComponent<UIRect>(r => r.Stretch());
        var handle = Runner.World.CreateObject("handle", s.Transform).AddComponent<UIRect>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.ValueChanged += v => Log.Add($"value {v:0.###}");
        s.DragEnded += () => Log.Add("released");
        return s;
    }
}
