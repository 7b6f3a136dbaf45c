namespace Brookhaul.Game.Play;

/// <summary>A parameterless notification the controller raises for panels and presentations.</summary>
public delegate void VoidDel();
