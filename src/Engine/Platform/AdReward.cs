namespace Lobcar.Engine.Platform;

/// <summary>What the advertisement network says the player earned (the game grants its own reward).</summary>
public readonly record struct AdReward(string Label, int Amount);
