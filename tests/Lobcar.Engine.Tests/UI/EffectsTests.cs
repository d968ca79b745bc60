using System.Numerics;
using Lobcar.Engine.UI;

namespace Lobcar.Engine.Tests.UI;

public class EffectsTests
{
    [Fact]
    public void Shine_SweepsOverItsDuration_WaitsItsInterval_AndLoops()
    {
        using var ui = new UIFixture();
        var image = ui.Image("AdButton", Vector2.Zero, new Vector2(300, 120));
        var shine = image.SceneObject.AddComponent<UIShine>();
        shine.Duration = 1f;
        shine.Interval = 0.5f;
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(0.5f, shine.Location, 1);
        Assert.True(shine.IsSweeping);
        ui.Host.RunSeconds(0.75f); // 1.25 s: waiting between sweeps, band past the edge
        Assert.Equal(1f, shine.Location);
        Assert.False(shine.IsSweeping);
        ui.Host.RunSeconds(0.5f); // 1.75 s: a quarter into the next sweep
        Assert.Equal(0.25f, shine.Location, 1);

        // The sweep runs on real time: a paused game (time scale 0, an advertisement) still shines.
        ui.World.Time.TimeScale = 0f;
        ui.Host.RunSeconds(0.25f);
        Assert.Equal(0.5f, shine.Location, 1);

        shine.Loop = false;
        ui.Host.RunSeconds(2f);
        Assert.Equal(1f, shine.Location);
        shine.Enabled = false;
        Assert.False(shine.IsSweeping);
    }

    [Fact]
    public void GreyEffect_AppliesItsFactorOnlyWhileEnabled()
    {
        using var ui = new UIFixture();
        var effect = ui.Image("Icon", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<UIEffect>();
        Assert.Equal(1f, effect.AppliedFactor); // locked look by default
        effect.EffectFactor = 0f;
        Assert.Equal(0f, effect.AppliedFactor);
        effect.EffectFactor = 3f;
        effect.Enabled = false;
        Assert.Equal(1f, effect.EffectFactor);
        Assert.Equal(0f, effect.AppliedFactor);
    }
}
