/*
 * Gives the UI tests a short way to build a canvas with boxes and buttons, act on it with a
 * pointer, and read back what happened. The builders create plain objects, TestPointer feeds
 * positions and button changes into the world's input and then runs a frame, and EventRecorder
 * keeps what the routing delivered. A World must exist before the builders are used, since they
 * are not given one.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Engine.Tests.UI;

/// <summary>Builds small UI trees and drives the pointer one frame at a time.</summary>
internal static class UiTestKit
{
    public const float Dt = 1f / 60f;

    public static Canvas MakeCanvas(int sortingOrder = 0, string name = "Canvas")
    {
        var go = GameObject.CreateUI(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An object placed by its bottom-left corner (anchored at the parent's bottom-left).</summary>
    public static GameObject Node(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUI(name, parent);
        // Both anchors and the pivot are zero, so x and y place the object's own bottom-left
        // corner relative to that of its parent.
        go.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return go;
    }

    /// <summary>
    /// Adds an Image to the node, which gives raycasts something to hit. A bare Node has no graphic
    /// and so does not catch the pointer.
    /// </summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = Node(parent, name, x, y, w, h).AddComponent<Image>();
        return img;
    }

    public static Button MakeButton(Transform parent, string name, float x, float y, float w, float h, out int[] clicks)
    {
        var img = Box(parent, name, x, y, w, h);
        var b = img.gameObject.AddComponent<Button>();
        // A lambda cannot capture an out parameter, so the count lives in a one-element array. The
        // caller holds the same array and sees later clicks in clicks[0].
        var counter = new int[1];
        b.onClick.AddListener(() => counter[0]++);
        clicks = counter;
        return b;
    }
}

/// <summary>The pointer of a test: each call reports the pointer and runs one frame.</summary>
internal sealed class TestPointer
{
    private readonly World _world;
    public TestPointer(World world) { _world = world; }

    public void MoveTo(float x, float y)
    {
        _world.input.SetPointerPosition(new Vector2(x, y));
        _world.Frame(UiTestKit.Dt);
    }

    public void Down(float x, float y)
    {
        _world.input.SetPointerPosition(new Vector2(x, y));
        _world.input.SetPointerButton(true);
        _world.Frame(UiTestKit.Dt);
    }

    public void Up()
    {
        _world.input.SetPointerButton(false);
        _world.Frame(UiTestKit.Dt);
    }

    /// <summary>
    /// Sets the position without running a frame, so the movement and the release are handled
    /// together in one.
    /// </summary>
    public void Up(float x, float y)
    {
        _world.input.SetPointerPosition(new Vector2(x, y));
        Up();
    }

    /// <summary>
    /// Runs a frame with no new input, leaving the position and the button as they were.
    /// </summary>
    public void Hold() => _world.Frame(UiTestKit.Dt);

    /// <summary>Press and release over a few frames, as a real click lasts.</summary>
    public void Click(float x, float y)
    {
        Down(x, y);
        Hold();
        Up();
    }
}

/// <summary>Records every pointer event it receives, with the pointer data at that moment.</summary>
public sealed class EventRecorder : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> events = new();
    public readonly List<Vector2> positions = new();
    public readonly List<GameObject> pressObjects = new();

    /// <summary>
    /// The three lists grow in step, so one index describes one event in all of them.
    /// </summary>
    private void Note(string what, PointerEventData d)
    {
        events.Add(what);
        positions.Add(d.position);
        pressObjects.Add(d.pointerPress);
    }

    public void OnPointerDown(PointerEventData d) => Note("down", d);
    public void OnPointerUp(PointerEventData d) => Note("up", d);
    public void OnPointerClick(PointerEventData d) => Note("click", d);
    public void OnBeginDrag(PointerEventData d) => Note("begin", d);
    public void OnDrag(PointerEventData d) => Note("drag", d);
    public void OnEndDrag(PointerEventData d) => Note("end", d);

    /// <summary>
    /// Gives the events in order of arrival, such as "down,up,click", or an empty string if there
    /// were none.
    /// </summary>
    public string Joined => string.Join(",", events);
}
