/*
 * Checks controls whose click or change handlers are named in content instead of being added in
 * code. Each test builds a control and a ShopItem inside a BeginBuild scope, fills the control's
 * private target and method arrays through SetField, then taps the control and reads what
 * ShopItem.Calls recorded. The two arrays run in parallel: entry i of the methods is called on
 * entry i of the targets. The fields have to be filled before the scope closes.
 */
using System.Numerics;
using System.Reflection;
using Lobcar.Engine.Scene;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class ContentBoundCallsTests
{
    /// <summary>
    /// Records each call in order, so a test can check which methods ran and in what sequence.
    /// </summary>
    public sealed class ShopItem : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Buy() => Calls.Add("Buy");

        public void Select() => Calls.Add("Select");

        /// <summary>
        /// Takes a value where the other methods take none, so a toggle's call can show what it
        /// passed.
        /// </summary>
        public void UpdateSetting(bool on) => Calls.Add($"Setting:{on}");
    }

    /// <summary>Sets private serialised fields the way a template does before the first Awake.</summary>
    private static void SetField(object component, string field, object? value) =>
        component.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(component, value);

    /// <summary>
    /// Covers both ways to name a method, with its component's name in front ("ShopItem.Buy") and
    /// bare ("Select").
    /// </summary>
    [Fact]
    public void Button_CallsTheMethodsItsContentNames_BeforeCodeListeners()
    {
        using var ui = new UIFixture();
        SceneObject itemObject;
        Button button;
        using (ui.World.BeginBuild())
        {
            itemObject = ui.World.CreateObject("Item", ui.Canvas.Transform);
            itemObject.AddComponent<ShopItem>();
            button = ui.Image("BuyButton", Vector2.Zero, new Vector2(200, 100), itemObject).SceneObject.AddComponent<Button>();
            SetField(button, "_onClickTargets", new SceneObject?[] { itemObject, itemObject });
            SetField(button, "_onClickMethods", new[] { "ShopItem.Buy", "Select" });
        }
        var item = itemObject.GetComponent<ShopItem>()!;
        button.OnClick.AddListener(() => item.Calls.Add("code"));
        // Clears the listener added in code but must leave the calls named by content alone. The
        // expected list has "code" once, from the listener added afterwards.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => item.Calls.Add("code"));

        ui.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Buy", "Select", "code" }, item.Calls);
        Assert.Empty(ui.Host.Errors);
    }

    [Fact]
    public void Toggle_PassesItsValue_ToAMethodThatTakesOne()
    {
        using var ui = new UIFixture();
        Toggle toggle;
        ShopItem target;
        using (ui.World.BeginBuild())
        {
            var o = ui.Image("Music", Vector2.Zero, new Vector2(200, 100)).SceneObject;
            target = o.AddComponent<ShopItem>();
            toggle = o.AddComponent<Toggle>();
            SetField(toggle, "_onValueChangedTargets", new SceneObject?[] { o, o });
            SetField(toggle, "_onValueChangedMethods", new[] { "UpdateSetting", "Buy" });
        }
        ui.Tap(Vector2.Zero);
        // The first tap turns the toggle on, so UpdateSetting receives True; Buy has no parameter
        // and is called without the value.
        Assert.Equal(new[] { "Setting:True", "Buy" }, target.Calls);
    }

    [Theory]
    [InlineData("ShopItem.Sell", "no component")]
    [InlineData("Canvas.Buy", "no component")]
    [InlineData("", "no target or no method")]
    public void UnbindableCall_IsLoggedWithTheControlsPath_AndSkipped(string method, string message)
    {
        using var ui = new UIFixture();
        ShopItem target;
        using (ui.World.BeginBuild())
        {
            var o = ui.Image("Buy", Vector2.Zero, new Vector2(200, 100)).SceneObject;
            target = o.AddComponent<ShopItem>();
            var button = o.AddComponent<Button>();
            // The broken entry comes first, so the second one shows that a failed binding does not
            // stop the calls after it.
            SetField(button, "_onClickTargets", new SceneObject?[] { o, o });
            SetField(button, "_onClickMethods", new[] { method, "Buy" });
        }
        ui.Tap(Vector2.Zero);
        Assert.Equal(new[] { "Buy" }, target.Calls);
        // One error for the one broken entry; it carries the control's path in the hierarchy, so
        // that the faulty content can be found.
        var error = Assert.Single(ui.Host.Errors);
        Assert.Contains("Canvas/Buy", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void CallToADestroyedTarget_IsSkipped()
    {
        using var ui = new UIFixture();
        ShopItem target;
        using (ui.World.BeginBuild())
        {
            var host = ui.World.CreateObject("Host", ui.Canvas.Transform);
            target = host.AddComponent<ShopItem>();
            var button = ui.Image("Buy", Vector2.Zero, new Vector2(200, 100)).SceneObject.AddComponent<Button>();
            SetField(button, "_onClickTargets", new SceneObject?[] { host });
            SetField(button, "_onClickMethods", new[] { "Buy" });
        }
        // Destroys only the component: its host object lives on, so the target entry itself still
        // points at a live object. The C# instance can still be read, which lets the test check
        // its Calls.
        ui.World.DestroyImmediate(target);
        ui.Tap(Vector2.Zero);
        Assert.Empty(target.Calls);
        // A target that has gone is skipped silently, unlike a name that could not be bound.
        Assert.Empty(ui.Host.Errors);
    }
}
