using Fichas.Platform;
using Fichas.Platform.UI;

namespace Fichas.Client.App;

/// <summary>
/// The player's own turn bar at the table on screen: it counts the seconds the server gave down every frame,
/// green, then yellow from half the turn, then red from a fifth, and goes away at zero (nothing is sent then:
/// the server decides what a time-out means).
/// </summary>
public sealed class TimeManager : Behaviour
{
    /// <summary>The bar; its value is the seconds left.</summary>
    public Slider? playerSlider;
    /// <summary>What shows and hides with the bar (the bar itself when not set).</summary>
    public Widget? playerSliderGO;
    /// <summary>A picture that takes the stage colour too (the bar's fill always does).</summary>
    public Widget? playerSliderColor;

    public Color myGreen = TurnColours.Green;
    public Color myYellow = TurnColours.Yellow;
    public Color myRed = TurnColours.Red;
    public Color offColor = TurnColours.Off;

    /// <summary>Seconds of a whole turn.</summary>
    public int waitTime = 30;
    public int cinquentaPorcento = 15;
    public int vintePorCento = 6;
    /// <summary>Seconds left.</summary>
    public float currentTime = 30;
    /// <summary>The own countdown runs.</summary>
    public bool myTurn;
    /// <summary>The own bar may run (a table with the player's turn is on screen).</summary>
    public bool onTable;

    protected override void Start()
    {
        cinquentaPorcento = waitTime / 2;
        vintePorCento = waitTime / 5;
        Shown(false);
    }

    protected override void Update(float dt) => Tick(dt);

    /// <summary>One frame of the countdown.</summary>
    public void Tick(float dt)
    {
        if (!myTurn || !onTable) return;
        currentTime -= dt;
        if (currentTime <= 0)
        {
            IPlayed();
            return;
        }
        Paint(TurnColours.Stage(currentTime, cinquentaPorcento, vintePorCento, myGreen, myYellow, myRed));
        if (playerSlider != null) playerSlider.Value = currentTime;
    }

    /// <summary>The player's turn with <paramref name="cur"/> seconds left: the bar shows and runs.</summary>
    public void IsMyTurn(float cur)
    {
        Shown(true);
        currentTime = cur;
        myTurn = true;
        onTable = true;
        Paint(TurnColours.Stage(currentTime, cinquentaPorcento, vintePorCento, myGreen, myYellow, myRed));
        if (playerSlider != null) playerSlider.Value = cur;
    }

    /// <summary>The turn is over: the bar stops and goes.</summary>
    public void IPlayed()
    {
        myTurn = false;
        currentTime = waitTime;
        Paint(offColor);
        Shown(false);
    }

    public void SetOnTable(bool v)
    {
        onTable = v;
        if (v) return;
        Shown(false);
        Paint(offColor);
    }

    /// <summary>The bar is on screen.</summary>
    public bool BarShown => (playerSliderGO ?? playerSlider)?.Active ?? false;

    /// <summary>The colour of the bar's stage.</summary>
    public Color BarColor => playerSlider?.FillColor ?? playerSliderColor?.Color ?? offColor;

    private void Shown(bool shown)
    {
        var go = playerSliderGO ?? playerSlider;
        if (go != null) go.Active = shown;
    }

    private void Paint(Color c)
    {
        if (playerSlider != null) playerSlider.FillColor = c;
        if (playerSliderColor != null) playerSliderColor.Color = c;
    }
}

/// <summary>The three stages of a turn's countdown and the colour of a display that is off.</summary>
public static class TurnColours
{
    public static readonly Color Green = Color.Hex(0x3CC86A);
    public static readonly Color Yellow = Color.Hex(0xF2C230);
    public static readonly Color Red = Color.Hex(0xE5483B);
    public static readonly Color Off = Color.Hex(0x56625B, 200);

    /// <summary>Green above <paramref name="half"/> seconds left, yellow above <paramref name="fifth"/>, red
    /// below (15.0 is already yellow, 6.0 already red).</summary>
    public static Color Stage(float secondsLeft, int half, int fifth, Color green, Color yellow, Color red) =>
        secondsLeft > half ? green : secondsLeft > fifth ? yellow : red;
}
