using System.Numerics;
using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.Shell;

/// <summary>
/// Keeps a panel inside the screen's safe area (the part that no notch or rounded corner hides): whenever the
/// reported safe area changes, the panel's anchors become that rectangle as fractions of the screen.
/// </summary>
public sealed class SafeArea : Behaviour
{
    private readonly Widget target;

    public SafeArea(Widget target) => this.target = target;

    /// <summary>
    /// Puts everything of a scene's canvas but the given full-screen widgets (the felt background) into one
    /// panel that stays inside the safe area, and adds the component that keeps it there.
    /// </summary>
    public static SafeArea Fit(Scene scene, params Widget[] fullScreen)
    {
        var root = scene.Canvas.Root;
        var children = root.Children.ToList();
        root.ClearChildren();
        foreach (var w in children.Where(fullScreen.Contains)) root.Add(w);
        var area = root.Add(new Widget("safeAreaPanel"));
        area.Fill();
        foreach (var w in children.Where(c => !fullScreen.Contains(c))) area.Add(w);
        return scene.Add(new SafeArea(area));
    }

    public Widget? panel { get; private set; }
    public Rect lastSafeArea { get; private set; }

    protected override void Start()
    {
        panel = target;
        Refresh();
    }

    protected override void Update(float dt) => Refresh();

    public void Refresh()
    {
        var r = GetSafeArea();
        if (r != lastSafeArea) ApplySafeArea(r);
    }

    public Rect GetSafeArea() => App.Input.safeArea;

    public void ApplySafeArea(Rect r)
    {
        lastSafeArea = r;
        if (panel == null) return;
        var size = App.Input.ScreenSize;
        if (size.X <= 0 || size.Y <= 0) return;
        // anchors are fractions of the parent with y measured from the top, as the safe area is
        panel.AnchorMin = new Vector2(r.X / size.X, r.Y / size.Y);
        panel.AnchorMax = new Vector2((r.X + r.Width) / size.X, (r.Y + r.Height) / size.Y);
        panel.OffsetMin = Vector2.Zero;
        panel.OffsetMax = Vector2.Zero;
        Log.Line($"Area segura aplicada: {r}");
    }
}
