namespace Lobcar.Game.View;

/// <summary>What the throw on screen has collected and passed so far.</summary>
/// <param name="Coins">Coins taken, by the car and by its passengers.</param>
/// <param name="Rings">Rings flown through.</param>
/// <param name="Keys">Keys taken.</param>
/// <param name="Bounces">Trampoline relaunches.</param>
public readonly record struct ViewedThrowCounts(int Coins, int Rings, int Keys, int Bounces);
