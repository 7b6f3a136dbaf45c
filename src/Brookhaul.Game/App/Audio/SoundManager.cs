using Brookhaul.Engine;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Audio;

/// <summary>
/// The older keyed sound table: plays effects by key, and holds the mute switch the advertising code
/// flips while an advertisement is on screen. Sound goes out through the <see cref="AudioManager"/>.
/// The start-up builds the run's one (<see cref="GameServices.Sounds"/>).
/// </summary>
internal sealed class SoundManager
{

    private readonly AudioManager? bgm;
    private readonly Random random;
    private readonly Action? vibrateDevice;
    private readonly IEngineLog log;
    private float musicBeforeMute = 0.7f;
    private float effectsBeforeMute = 0.9f;

    public SoundData[] Sound;
    public readonly Dictionary<string, string> dict = new();
    public bool Vibration;

    /// <param name="bgm">The music and effect output; without one, muting does nothing.</param>
    /// <param name="vibrateDevice">Shakes the device or the window; none where there is nothing to shake.</param>
    /// <param name="log">Told, as information, of keys that play nothing; dropped when none is given.</param>
    public SoundManager(AudioManager? bgm, SoundData[] table, Random? random = null, Action? vibrateDevice = null, IEngineLog? log = null)
    {
        this.bgm = bgm;
        this.log = log ?? new StandardErrorLog();
        this.random = random ?? new Random();
        this.vibrateDevice = vibrateDevice;
        Sound = table;
        RebuildDictionary();
    }

    /// <summary>
    /// Builds the lookup from the table in order. A row whose key is empty or already taken is kept under
    /// "key{n}" with its position, so no clip in the table is lost.
    /// </summary>
    public void RebuildDictionary()
    {
        dict.Clear();
        for (int i = 0; i < Sound.Length; i++)
        {
            var key = Sound[i].key;
            if (string.IsNullOrEmpty(key) || dict.ContainsKey(key)) key = $"key{i}";
            dict[key] = Sound[i].sound;
        }
    }

    /// <summary>Writes the lookup back as the table (before the table is saved).</summary>
    public void RebuildTable()
    {
        var rows = new SoundData[dict.Count];
        int i = 0;
        foreach (var (k, v) in dict) rows[i++] = new SoundData(k, v);
        Sound = rows;
    }

    /// <summary>The clip of a key, or null.</summary>
    public string? this[string key] => dict.TryGetValue(key, out var clip) ? clip : null;

    /// <summary>Silence for both music and effects; unmuting brings back the levels set before.</summary>
    public bool Mute
    {
        get => bgm != null && bgm.EffectVolume == 0f;
        set
        {
            if (bgm == null || value == Mute) return;
            if (value)
            {
                effectsBeforeMute = bgm.EffectVolume;
                musicBeforeMute = bgm.MusicVolume;
                bgm.EffectVolume = 0f;
                bgm.MusicVolume = 0f;
            }
            else
            {
                bgm.EffectVolume = effectsBeforeMute;
                bgm.MusicVolume = musicBeforeMute;
            }
        }
    }

    public void Play(string name)
    {
        var clip = this[name];
        if (clip != null && bgm != null) bgm.PlayEffect(clip);
        else log.Info(name);
    }

    /// <summary>Plays one of a numbered family, "{key}" formatted with a number from <paramref name="start"/> up to but not including <paramref name="end"/>.</summary>
    public void Play(string key, int start, int end)
    {
        if (end <= start)
        {
            log.Info($"{key}: empty range {start}..{end}");
            return;
        }
        string name;
        try { name = string.Format(System.Globalization.CultureInfo.InvariantCulture, key, random.Next(start, end)); }
        catch (FormatException)
        {
            log.Info($"{key}: not a numbered sound key");
            return;
        }
        Play(name);
    }

    public void Vibrate()
    {
        if (Vibration) vibrateDevice?.Invoke();
    }
}
