namespace Brookhaul.Game.Lobby;

/// <summary>
/// The main and prime tabs. A tab's border moves only when the player presses it and the lobby agrees to
/// switch; the prime tab is disabled while the main chapter shown has no prime chapter.
/// </summary>
internal sealed class NormalPrimeTabManager(Lobby lobby)
{
    public bool NormalBorder { get; private set; } = true;
    public bool PrimeBorder { get; private set; }

    /// <summary>Whether the prime tab can be pressed at all.</summary>
    public bool PrimeEnabled => lobby.CurrentHasPrime;

    public void NormalClicked()
    {
        if (!lobby.TrySwitchTo(false)) return;
        Show(prime: false);
    }

    public void PrimeClicked()
    {
        if (!PrimeEnabled || !lobby.TrySwitchTo(true)) return;
        Show(prime: true);
    }

    /// <summary>Puts the borders on the kind shown (the lobby calls it when it switches by itself).</summary>
    public void Show(bool prime)
    {
        NormalBorder = !prime;
        PrimeBorder = prime;
    }
}
