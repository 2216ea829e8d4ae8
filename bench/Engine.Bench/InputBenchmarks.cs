/*
 * Builds one world holding a touch HUD and times a whole stepped frame, the UI's draw list and a
 * set of named input reads on it. Setup holds W and finger 1 down through the scripted devices,
 * then runs ten frames untimed. Frame drags that finger and steps the world, so the touch has to
 * be down before it is called. DrawList and Reads do not step: they work on the state the last
 * Frame left behind.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DeadshotOps.Engine;

namespace DeadshotOps.Bench;

/// <summary>
/// The per-frame cost of input and UI on a gameplay-sized HUD (about 130 widgets, a stick, a look pad and six touch
/// buttons) with a finger dragging the look pad and a key held: the frame's sampling, layout, hit-tests and
/// resolution, the renderer's draw list, and a player controller's worth of reads.
/// </summary>
[MemoryDiagnoser]
public class InputBenchmarks
{
    private World world = null!;
    private ScriptedInputSource devices = null!;
    private UISystem ui = null!;
    /// <summary>
    /// Which of two points the finger goes to next; the ten warm-up frames end on false, with the
    /// finger back at (1400, 500).
    /// </summary>
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { EchoLogToConsole = false });
        devices = world.GetSystem<InputSystem>().Scripted;
        ui = world.GetSystem<UISystem>();
        world.Build(BuildHud);
        devices.Press(KeyCode.W);
        devices.TouchDown(1, new Vector2(1400, 500));
        for (var i = 0; i < 10; i++) Frame();
    }

    /// <summary>
    /// Makes 123 widgets: stick, knob and look pad, six buttons, and six panels of 18 items each.
    /// </summary>
    private static void BuildHud()
    {
        var canvas = new GameObject("Hud").AddComponent<Canvas>();
        var stick = RectTransform.Create("Stick", canvas.transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300));
        stick.gameObject.AddComponent<Image>();
        var s = stick.gameObject.AddComponent<VirtualStick>();
        s.knob = RectTransform.Create("Knob", stick.transform).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        s.knob.gameObject.AddComponent<Image>();

        var look = RectTransform.Create("Look", canvas.transform);
        // The anchors span the canvas from mid-width to the right edge at full height, so a zero
        // sizeDelta leaves the pad exactly that half.
        look.anchorMin = new Vector2(0.5f, 0f);
        look.anchorMax = Vector2.One;
        look.sizeDelta = Vector2.Zero;
        look.gameObject.AddComponent<Image>().color = Color.clear;
        look.gameObject.AddComponent<LookPad>();

        string[] names = { "Fire1", "Aim", "Reload", "Jump", "Crouch", "ThrowGrenade" };
        for (var i = 0; i < names.Length; i++)
        {
            // Buttons step left by 150 and are 120 wide, which leaves 30 between neighbours: x is
            // -100, -250 and so on to -850.
            var b = RectTransform.Create(names[i], canvas.transform).Place(Vector2.One, new Vector2(-100 - i * 150, -800), new Vector2(120, 120));
            b.gameObject.AddComponent<Image>();
            b.gameObject.AddComponent<TouchButton>().buttonName = names[i];
        }

        // labels, bars and panels, a third of them hidden like the level's end panels
        for (var p = 0; p < 6; p++)
        {
            var panel = RectTransform.Create("Panel" + p, canvas.transform).Place(new Vector2(0.5f), new Vector2(0, p * 10), new Vector2(800, 600));
            panel.gameObject.AddComponent<Image>();
            for (var i = 0; i < 18; i++)
            {
                var item = RectTransform.Create("Item" + i, panel.transform).Place(Vector2.Zero, new Vector2(20 + i * 40, 20), new Vector2(36, 36));
                if (i % 3 == 0) item.gameObject.AddComponent<Text>().text = "Kills 12/30";
                else if (i % 3 == 1) item.gameObject.AddComponent<Image>().fillAmount = 0.5f;
                else
                {
                    item.gameObject.AddComponent<Image>();
                    item.gameObject.AddComponent<Button>();
                }
            }
            // Hides panels 4 and 5 only once their items exist, so 38 widgets are present but
            // inactive.
            if (p >= 4) panel.gameObject.SetActive(false);
        }
    }

    [Benchmark(Description = "frame: sample, layout, hit-test, resolve")]
    public void Frame()
    {
        // The finger swaps between two points 20 by 5 apart, so each frame has a drag to handle; a
        // fixed point would leave it still after the first.
        flip = !flip;
        devices.TouchMove(1, flip ? new Vector2(1420, 505) : new Vector2(1400, 500));
        world.Step(1f / 60f);
    }

    [Benchmark(Description = "renderer's draw list")]
    public int DrawList() => ui.BuildDrawList().Count;

    [Benchmark(Description = "12 named reads")]
    public float Reads()
    {
        // The TouchInput calls are static and name no world, so this one is made current first.
        world.MakeCurrent();
        var v = TouchInput.GetAxisRaw("Horizontal") + TouchInput.GetAxisRaw("Vertical");
        v += TouchInput.GetAxis("Mouse X") + TouchInput.GetAxis("Mouse Y");
        if (TouchInput.GetButtonDown("Crouch")) v += 1f;
        if (TouchInput.GetButton("Jump")) v += 1f;
        // The second read runs only if the button is up, here and for Fire1, so the count reaches
        // 12 only with both released.
        if (TouchInput.GetButton("Aim") || TouchInput.GetAxis("Aim") > 0.1f) v += 1f;
        if (TouchInput.GetButton("Fire1") || TouchInput.GetAxis("Fire1") > 0.1f) v += 1f;
        if (TouchInput.GetButton("Reload")) v += 1f;
        if (TouchInput.GetKey(KeyCode.Escape)) v += 1f;
        return v;
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
