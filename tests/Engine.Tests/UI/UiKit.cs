/*
 * Builds UI fixtures for tests and drives a test world's screen size and pointer. Canvas makes the
 * root, Box hangs rectangles under it, and Add and ButtonBox put components on them; the TestWorld
 * extensions then resize the screen or click.
 */
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests;

/// <summary>Small builders for UI fixtures: boxes placed from their parent's bottom-left corner in canvas units.</summary>
internal static class UiKit
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height)
    {
        var rt = RectTransform.Create(name, parent.transform);
        // With anchors and pivot all in the bottom-left corner, anchoredPosition is the box's own
        // lower-left corner and sizeDelta its plain size.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    /// <summary>A box with a raycast-target image and a button on it.</summary>
    public static Button ButtonBox(Component parent, string name, float x, float y, float width, float height)
    {
        var rt = Box(parent, name, x, y, width, height);
        rt.Add<Image>();
        return rt.Add<Button>();
    }

    public static void SetScreen(this TestWorld tw, int width, int height)
    {
        var p = (NullPlatform)tw.World.Platform;
        p.ScreenWidth = width;
        p.ScreenHeight = height;
    }

    public static void Click(this TestWorld tw, float x, float y)
    {
        tw.Devices.Click(new Vector2(x, y));
        // The step runs the frame that handles the click, so callers can assert straight after.
        tw.Step();
    }
}
