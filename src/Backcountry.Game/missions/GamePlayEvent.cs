namespace Backcountry.Game.Missions;

/// <summary>A notification of the garage flow's levels that carries nothing: pause, continue.</summary>
public delegate void GamePlayEvent();

/// <summary>A collision's damage points (a whole number carried as a float).</summary>
public delegate void DamageHandler(float damage);
