using Lobcar.Engine.Rendering;
using Lobcar.Engine.UI;

namespace Lobcar.Game.Progression;

/// <summary>One cosmetic reward: its kind and its id on the shop page of that kind, with the picture to show for it.</summary>
public sealed class RewardData
{
    public RewardType Type = RewardType.NONE;

    public int Id;

    public Sprite? Icon;

    public Color IconColor = Color.White;
}
