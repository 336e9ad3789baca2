/*
 * Covers the rules the widgets keep without a canvas or a frame loop: clamped values, notification
 * only on a real change, masked text, independent copies and clips that end once. Most tests
 * attach a listener that counts or collects calls, change a property and compare both the state
 * and what was heard. Listeners go on after the starting values are set, so the setup is not
 * counted.
 */
using Fichas.Platform.UI;

namespace Fichas.Platform.Tests;

public class WidgetTests
{
    [Theory]
    [InlineData(5f, 5f, 1)]     // inside: one change
    [InlineData(50f, 10f, 1)]   // above max: clamped
    [InlineData(-3f, 0f, 1)]    // below min: clamped
    [InlineData(2f, 2f, 0)]     // same value: no notification
    public void Slider_clamps_and_notifies_only_on_change(float set, float expected, int notifications)
    {
        var s = new Slider { minValue = 0, maxValue = 10 };
        s.Value = 2;
        var heard = new List<float>();
        s.AddListener(heard.Add);
        s.Value = set;
        Assert.Equal(expected, s.Value);
        Assert.Equal(notifications, heard.Count);
        s.Value = set; // the same again never notifies
        // With set = 50 the value is already 10, and 50 clamps to 10 again, so the comparison has
        // to use the clamped value.
        Assert.Equal(notifications, heard.Count);
    }

    [Fact]
    public void Slider_limits_changing_pull_the_value_in_without_losing_order()
    {
        var s = new Slider { minValue = 0, maxValue = 100, Value = 80 };
        s.maxValue = 50;
        Assert.Equal(50, s.Value);
        // A minimum above the current maximum of 50 pushes the maximum up to 70, and the value
        // follows, which keeps min <= value <= max.
        s.minValue = 70;
        Assert.Equal(70, s.minValue);
        Assert.Equal(70, s.maxValue);
        Assert.Equal(70, s.Value);
    }

    [Fact]
    public void Toggle_set_without_notify_does_not_call_its_handler()
    {
        var t = new Toggle();
        int calls = 0;
        t.AddListener(_ => calls++);
        t.SetIsOnWithoutNotify(true);
        Assert.True(t.isOn);
        Assert.Equal(0, calls);
        // The silent call did change the state to on, so this first assignment is a change and the
        // second is not.
        t.isOn = false;
        t.isOn = false;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Dropdown_caption_follows_the_choice()
    {
        var d = new Dropdown();
        d.AddOptions(["Texas Hold'em", "Omaha"]);
        var heard = new List<int>();
        d.AddListener(heard.Add);
        Assert.Equal("Texas Hold'em", d.CaptionText);
        d.Value = 1;
        // With two entries the last index is 1, which is already chosen, so the listener hears
        // nothing.
        d.Value = 7; // clamped to the last entry, no change
        Assert.Equal("Omaha", d.CaptionText);
        Assert.Equal([1], heard);
    }

    [Fact]
    public void Password_field_masks_what_it_shows_but_keeps_the_text()
    {
        var f = new InputField { IsPassword = true };
        f.Insert("s3gr3do");
        Assert.Equal("s3gr3do", f.Text);
        Assert.Equal(new string('•', 7), f.DisplayText);
    }

    [Fact]
    public void Copies_of_a_template_are_independent_and_keep_their_own_references()
    {
        var parent = new Panel("list");
        var template = new Button("row", "Mesa");
        int clicks = 0;
        template.AddListener(() => clicks++);
        var a = parent.Instantiate(template, parent);
        var b = parent.Instantiate(template, parent);
        a.Text = "Mesa 1";
        b.Text = "Mesa 2";
        Assert.Equal("Mesa", template.Text);
        Assert.Equal("Mesa 1", a.Text);
        // The caption must belong to the copy; a reference still pointing into the template would
        // make a.Text change the template.
        Assert.Same(a, a.Caption!.Parent);
        a.Click();
        b.Click();
        // Copies carry the template's listener along, so both clicks reach the same counter.
        Assert.Equal(2, clicks);
        // The template itself was never added to the parent, which leaves just the two copies.
        Assert.Equal(2, parent.Children.Count);
    }

    [Fact]
    public void Animator_runs_its_clip_and_calls_back_at_the_end()
    {
        var w = new Panel("chip");
        var anim = w.Add(new Animator("anim"));
        anim.AddClip("Slide", 1f, (t, p) => t.Opacity = 1 - p);
        int ended = 0;
        anim.OnAnimationEnd("Slide", () => ended++);
        anim.SetTrigger("Slide");
        anim.Tick(0.5f);
        Assert.Equal(0.5f, w.Opacity, 3);
        Assert.Equal(0, ended);
        anim.Tick(0.5f);
        // A tick after the end must not call the handler again.
        anim.Tick(0.5f);
        Assert.Equal(1, ended);
        Assert.Null(anim.Playing);
    }
}
