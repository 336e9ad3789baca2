using System.Numerics;
using Fichas.Client.App;
using Fichas.Client.Lobby;
using Fichas.Platform;
using Fichas.Platform.Input;
using Fichas.Platform.UI;

namespace Fichas.Client.Shell;

/// <summary>
/// The sideways swipe between held tables. While a finger moves, the table picture, the seats layer and the two
/// previews of the neighbour tables follow it horizontally (speed-based: each frame they move by the finger's
/// distance from the drag origin times the frame time times <see cref="transitionSpeed"/>) and the table picture
/// fades; when the finger lifts, a clear horizontal swipe switches the table and every layer slides back to rest
/// over <see cref="timeOfTravel"/> seconds. The same slide serves a tap on another table of the strip.
///
/// Touch points are taken in screen pixels with y measured from the bottom edge. The layers are full-size
/// layers of the table view: their position is their x offset on the canvas.
/// </summary>
public sealed class CheckSlip : Behaviour
{
    public const string BetSliderTag = "BetSlider";
    /// <summary>Finger movements from the drag origin of this many pixels or less move nothing.</summary>
    public const float DeadZone = 30f;
    /// <summary>Finger movements from the drag origin beyond this many pixels move nothing.</summary>
    public const float MaxDrag = 300f;
    /// <summary>A swipe must travel more than this many pixels sideways to switch tables.</summary>
    public const float SwitchDistance = 50f;
    public const float BandBottom = 0.22f, BandTop = 0.77f, WidthLimit = 0.2f;

    public GameModeSelectManager? gameModeSelectManager;
    /// <summary>The main-scene controller; <see cref="GameManager.instance"/> when the scene sets none.</summary>
    public GameManager? gameManager;

    public Widget? tableRect, leftTableRect, rightTableRect, playersRect;
    public float transitionSpeed = 10f;
    public float timeOfTravel = 1f;
    public Vector2 tableRest, leftTableRest, rightTableRest, playersRest;

    /// <summary>The picture on <see cref="tableRect"/>, faded during a drag.</summary>
    public Widget? tableImageToMove;
    /// <summary>The gesture's own image: disabled while a touch is handled, enabled again when the slide ends.</summary>
    public Picture? tableImage;
    /// <summary>The look of <see cref="tableImageToMove"/> at start (its alpha is its opacity).</summary>
    public Color tableColor = Color.White;

    public float minHeightTouch, maxHeightTouch, minWidthDistance, maxWidthDistance;

    /// <summary>The gesture is enabled (besides holding two or more tables, which always enables it).</summary>
    public bool canSlip;
    public bool canSwipe = true;
    public bool canChangeTable;
    public bool left = true, right = true;
    public Vector2 startPos, firstStart, direction;
    public float lastX;
    public float currentTime, normalizedValue;

    /// <summary>Panels over the table (the game-mode selector, a side menu): a touch that begins while one is
    /// shown is not a swipe.</summary>
    public Widget[] overlays = [];

    private bool touchArmed;

    /// <summary>The slide back to rest is running.</summary>
    public bool Sliding { get; private set; }

    private GameManager? Game => gameManager is { Destroyed: false } g ? g : GameManager.instance;

    /// <summary>The gesture works now: switched on, or two or more tables held.</summary>
    public bool SwipeOn => canSlip || (Game?.myTables.Count ?? 0) >= 2;

    public void SetIfCanSlip(bool v) => canSlip = v;

    protected override void Start()
    {
        tableRest = Pos(tableRect);
        leftTableRest = Pos(leftTableRect);
        rightTableRest = Pos(rightTableRect);
        playersRest = Pos(playersRect);
        tableImageToMove ??= tableRect;
        // the table picture's look at start, which the slide back gives it again
        if (tableImageToMove != null) tableColor = Color.White.WithAlpha((byte)Math.Round(Math.Clamp(tableImageToMove.Opacity, 0f, 1f) * 255));
        MeasureScreen();
    }

    /// <summary>The height band and the width limits from the screen's size (again at every touch, so a
    /// resized window keeps them right).</summary>
    private void MeasureScreen()
    {
        float height = App.Input.screenHeight;
        minHeightTouch = BandBottom * height;
        maxHeightTouch = BandTop * height;
        float width = Canvas?.CanvasSize.X ?? App.Input.screenWidth;
        minWidthDistance = tableRest.X - WidthLimit * width;
        maxWidthDistance = tableRest.X + WidthLimit * width;
    }

    private UiCanvas? Canvas => Scene?.Canvas;

    /// <summary>Screen pixels to canvas units (the layers live on the canvas).</summary>
    private float ScreenToCanvas => Canvas?.ScaleFactor is > 0 and var s ? 1f / s : 1f;

    protected override void Update(float dt)
    {
        var input = App.Input;
        if (SwipeOn && input.touchCount > 0) HandleTouch(input.GetTouch(0), dt);
        if (Sliding) LerpObject(dt);
    }

    private Vector2 FromBottom(Vector2 screenPoint) => new(screenPoint.X, App.Input.screenHeight - screenPoint.Y);

    private void HandleTouch(Touch touch, float dt)
    {
        var point = FromBottom(touch.position);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                Began(touch.startPosition);
                break;
            case TouchPhase.Moved:
                if (!touchArmed) Began(touch.startPosition);
                Moved(point, dt);
                break;
            case TouchPhase.Stationary:
                if (!touchArmed) Began(touch.startPosition);
                startPos = point;
                break;
            case TouchPhase.Ended:
                // a touch that began and ended within one frame still begins where it went down
                if (!touchArmed) Began(touch.startPosition);
                Ended(point);
                break;
            case TouchPhase.Canceled:
                touchArmed = false;
                break;
        }
    }

    private void Began(Vector2 screenPoint)
    {
        MeasureScreen();
        touchArmed = true;
        var point = FromBottom(screenPoint);
        canChangeTable = !TouchingTheSlider(screenPoint);
        direction = Vector2.Zero;
        startPos = firstStart = point;
        canSwipe = point.Y > minHeightTouch && point.Y < maxHeightTouch && !OverlayShown();
        if (tableImage != null) tableImage.Enabled = false;
    }

    private void Moved(Vector2 point, float dt)
    {
        if (!canSwipe) return;
        direction = point - startPos;
        if (tableImage != null) tableImage.Enabled = false;
        float dx = direction.X;
        if (dx > DeadZone && dx <= MaxDrag && right)
        {
            if (lastX < -1) startPos = point;
            MoveAll(dx * dt * transitionSpeed * ScreenToCanvas);
            SetAlpha(MaxDrag / dx - 0.5f);
            if (Pos(tableRect).X > maxWidthDistance)
            {
                left = true;
                right = false;
                SetAlpha(0.5f);
            }
        }
        else if (dx >= -MaxDrag && dx < -DeadZone && left)
        {
            if (lastX > 1) startPos = point;
            MoveAll(dx * dt * transitionSpeed * ScreenToCanvas);
            SetAlpha(MaxDrag / -dx - 0.5f);
            if (Pos(tableRect).X < minWidthDistance)
            {
                left = false;
                right = true;
                SetAlpha(0.5f);
            }
        }
        lastX = dx;
    }

    private void Ended(Vector2 point)
    {
        touchArmed = false;
        if (canSwipe)
        {
            direction = point - firstStart;
            if (canChangeTable)
            {
                int r = gameModeSelectManager?.CheckSlipDirection(direction.X, direction.Y) ?? 0;
                if (r == 1)
                {
                    var to = Pos(leftTableRect);
                    SetPos(tableRect, to);
                    SetPos(playersRect, to);
                    SetPos(rightTableRect, tableRest);
                }
                else if (r == -1)
                {
                    var to = Pos(rightTableRect);
                    SetPos(tableRect, to);
                    SetPos(playersRect, to);
                    SetPos(leftTableRect, tableRest);
                }
            }
            StartSlide();
            canChangeTable = false;
        }
        left = right = true;
    }

    /// <summary>The slide of a tap on another table of the strip: the table comes in from the side of the
    /// table chosen, the one left goes out on the other side.</summary>
    public void MoveTables(int current, int next)
    {
        if (tableImage != null) tableImage.Enabled = false;
        if (next < current)
        {
            var to = Pos(leftTableRect);
            SetPos(tableRect, to);
            SetPos(playersRect, to);
            SetPos(rightTableRect, tableRest);
        }
        else
        {
            var to = Pos(rightTableRect);
            SetPos(tableRect, to);
            SetPos(playersRect, to);
            SetPos(leftTableRect, tableRest);
        }
        StartSlide();
    }

    /// <summary>Starts the slide back; its first step runs in the frame it starts in. A slide already running
    /// starts over from where the layers are.</summary>
    private void StartSlide()
    {
        currentTime = 0;
        Sliding = true;
    }

    /// <summary>One frame of the slide back: every layer goes part of the way from where it is to its rest,
    /// the more the later, so it eases out and ends exactly at rest.</summary>
    private void LerpObject(float dt)
    {
        if (currentTime <= timeOfTravel)
        {
            currentTime += dt;
            normalizedValue = timeOfTravel > 0 ? currentTime / timeOfTravel : 1f;
            float t = Math.Min(normalizedValue, 1f);
            SetPos(tableRect, Vector2.Lerp(Pos(tableRect), tableRest, t));
            SetPos(leftTableRect, Vector2.Lerp(Pos(leftTableRect), leftTableRest, t));
            SetPos(rightTableRect, Vector2.Lerp(Pos(rightTableRect), rightTableRest, t));
            SetPos(playersRect, Vector2.Lerp(Pos(playersRect), playersRest, t));
            if (tableImageToMove != null) tableImageToMove.Opacity = tableColor.A / 255f;
            return;
        }
        if (tableImage != null) tableImage.Enabled = true;
        Sliding = false;
    }

    /// <summary>Whether the first element under the point (screen pixels, y from the top) is the bet slider.</summary>
    public bool TouchingTheSlider(Vector2 screenPoint) => Canvas?.Raycast(screenPoint)?.Tag == BetSliderTag;

    private bool OverlayShown()
    {
        foreach (var o in overlays)
            if (o.ActiveInHierarchy) return true;
        return false;
    }

    private void MoveAll(float by)
    {
        var d = new Vector2(by, 0);
        SetPos(tableRect, Pos(tableRect) + d);
        SetPos(leftTableRect, Pos(leftTableRect) + d);
        SetPos(rightTableRect, Pos(rightTableRect) + d);
        SetPos(playersRect, Pos(playersRect) + d);
    }

    private void SetAlpha(float alpha)
    {
        if (tableImageToMove != null) tableImageToMove.Opacity = Math.Clamp(alpha, 0f, 1f);
    }

    private static Vector2 Pos(Widget? w) => w?.AnchoredPosition ?? Vector2.Zero;

    private static void SetPos(Widget? w, Vector2 p)
    {
        if (w != null) w.AnchoredPosition = p;
    }
}
