namespace Brookhaul.Game.Scene.Models;

/// <summary>
/// A tiny deterministic number stream, so the same model number always builds the same rock or tree and
/// screenshots come out the same run to run.
/// </summary>
internal struct SeededNoise
{
    private uint _state;

    public SeededNoise(int seed) => _state = (uint)seed * 2654435761u + 0x9E3779B9u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}
