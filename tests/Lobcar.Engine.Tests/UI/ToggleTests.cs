/*
 * Tests toggles alone and in a group, driven by taps, by code and by switching their objects off
 * and on. MakeToggle builds each one and appends its changes to a list, so the tests can check the
 * order of reports as well as the final states. A group needs a frame to run before its first
 * toggle is switched on, which is why the group tests run one before their first checks.
 */
using System.Numerics;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class ToggleTests
{
    private static Toggle MakeToggle(UIFixture ui, string name, Vector2 at, ToggleGroup? group, List<string> log)
    {
        var image = ui.Image(name, at, new Vector2(150, 150));
        var check = ui.Image(name + "Check", Vector2.Zero, new Vector2(100, 100), image.SceneObject);
        // The mark lies over the middle of the toggle's image; it must not take the hit of a tap
        // meant for the toggle.
        check.RaycastTarget = false;
        var toggle = image.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on => log.Add($"{name}:{(on ? "on" : "off")}"));
        return toggle;
    }

    [Fact]
    public void Toggle_FlipsOnClick_ShowsItsCheckMark_AndReportsEachChange()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var toggle = MakeToggle(ui, "Music", Vector2.Zero, null, log);
        // The mark is hidden through the alpha it is drawn with; its object stays active.
        Assert.Equal(0f, toggle.Graphic!.DrawColor.A);

        ui.Tap(Vector2.Zero);
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, toggle.Graphic.DrawColor.A);
        ui.Tap(Vector2.Zero);
        Assert.False(toggle.IsOn);

        toggle.IsOn = false; // no change, no report
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        // Only the two taps are in the log: setting the same value and the call without
        // notification both leave it alone.
        Assert.Equal(new[] { "Music:on", "Music:off" }, log);
    }

    [Fact]
    public void Group_KeepsExactlyOneOn_UnlessSwitchingOffIsAllowed()
    {
        using var ui = new UIFixture();
        var group = ui.World.CreateObject("Tabs", ui.Canvas.Transform).AddComponent<ToggleGroup>();
        var log = new List<string>();
        // The toggles are 150 wide and 300 apart, so a tap at one centre cannot touch a neighbour.
        var a = MakeToggle(ui, "A", new Vector2(-300, 0), group, log);
        var b = MakeToggle(ui, "B", Vector2.Zero, group, log);
        var c = MakeToggle(ui, "C", new Vector2(300, 0), group, log);

        ui.Host.RunFrames(1); // the group's first frame switches the first toggle on
        Assert.Equal(new[] { true, false, false }, new[] { a.IsOn, b.IsOn, c.IsOn });

        ui.Tap(Vector2.Zero);
        Assert.Equal(new[] { false, true, false }, new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Same(b, group.GetFirstActiveToggle());

        // Clicking the one that is on leaves it on.
        ui.Tap(Vector2.Zero);
        Assert.True(b.IsOn);

        c.IsOn = true;
        Assert.Equal(new[] { false, false, true }, new[] { a.IsOn, b.IsOn, c.IsOn });
        // The toggle that goes off reports before the one that comes on, and the tap on the toggle
        // already on adds nothing.
        Assert.Equal(new[] { "A:on", "A:off", "B:on", "B:off", "C:on" }, log);

        group.AllowSwitchOff = true;
        // This is the centre of C, the toggle that is on, so the tap leaves the group with none.
        ui.Tap(new Vector2(300, 0));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Group_IgnoresItsDisabledToggles()
    {
        using var ui = new UIFixture();
        var group = ui.World.CreateObject("Tabs", ui.Canvas.Transform).AddComponent<ToggleGroup>();
        var log = new List<string>();
        var a = MakeToggle(ui, "A", new Vector2(-300, 0), group, log);
        var b = MakeToggle(ui, "B", Vector2.Zero, group, log);
        ui.Host.RunFrames(1);
        // Deactivating takes A out of the group but keeps its value, so B can come on without
        // switching A off.
        a.SceneObject.SetActive(false);
        b.IsOn = true;
        Assert.True(a.IsOn); // not in the group while inactive
        Assert.Single(group.Toggles);

        a.SceneObject.SetActive(true); // rejoining on: the newcomer wins
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void SetAllTogglesOff_WorksEvenWhenSwitchingOffIsForbidden()
    {
        using var ui = new UIFixture();
        var group = ui.World.CreateObject("Keys", ui.Canvas.Transform).AddComponent<ToggleGroup>();
        var log = new List<string>();
        var a = MakeToggle(ui, "A", Vector2.Zero, group, log);
        // Without this frame A would still be off and the call below would prove nothing.
        ui.Host.RunFrames(1);
        Assert.True(a.IsOn);
        group.SetAllTogglesOff();
        Assert.False(a.IsOn);
        // The call bypasses the rule without changing the setting.
        Assert.False(group.AllowSwitchOff);
    }
}
