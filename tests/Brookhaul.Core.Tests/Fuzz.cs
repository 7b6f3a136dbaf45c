using CsCheck;
using Xunit.Abstractions;

namespace Brookhaul.Core.Tests;

/// <summary>
/// Time-bounded fuzzing over a reader: each property runs for a few seconds (BROOKHAUL_FUZZ_SECONDS makes a
/// longer run by hand), each input must finish within <see cref="PerInput"/>, and byte-level damage of a
/// good file or plain noise feeds it.
/// </summary>
public static class Fuzz
{
    public const string SecondsVariable = "BROOKHAUL_FUZZ_SECONDS";
    private const int DefaultSeconds = 2;
    public static readonly TimeSpan PerInput = TimeSpan.FromSeconds(3);

    public static int Seconds =>
        int.TryParse(Environment.GetEnvironmentVariable(SecondsVariable), out var s) && s > 0 ? s : DefaultSeconds;

    /// <summary>Runs <paramref name="input"/> on seeds for the configured time; fails on an escaped exception or a hang.</summary>
    public static void Run(string reader, ITestOutputHelper output, Action<Random> input)
    {
        long tried = 0;
        Gen.Int.Sample(seed =>
        {
            Interlocked.Increment(ref tried);
            var work = Task.Run(() => input(new Random(seed)));
            if (!work.Wait(PerInput))
                throw new TimeoutException($"{reader}: input from seed {seed} still running after {PerInput.TotalSeconds} s");
        }, time: Seconds, threads: 1);
        output.WriteLine($"{reader}: {tried} inputs in {Seconds} s, no crash, no hang");
    }

    /// <summary>
    /// A good file with one to four edits (flipped or replaced bytes, a cut, a copied or inserted run, a
    /// truncation, appended noise), or one time in eight nothing but noise.
    /// </summary>
    public static byte[] Damage(byte[] good, Random r, params byte[][] fragments)
    {
        if (r.Next(8) == 0) return Noise(r, r.Next(0, 600));
        var bytes = new List<byte>(good);
        for (int edits = r.Next(1, 5); edits > 0; edits--)
        {
            int at = bytes.Count == 0 ? 0 : r.Next(bytes.Count);
            int len = Math.Min(r.Next(1, 24), bytes.Count - at);
            switch (r.Next(7))
            {
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << r.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[at] = (byte)r.Next(256); break;
                case 2: bytes.RemoveRange(at, len); break;
                case 3: bytes.InsertRange(at, bytes.GetRange(at, len)); break;
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                case 5 when fragments.Length > 0: bytes.InsertRange(at, fragments[r.Next(fragments.Length)]); break;
                default: bytes.AddRange(Noise(r, r.Next(1, 40))); break;
            }
        }
        return [.. bytes];
    }

    public static byte[] Noise(Random r, int length)
    {
        var bytes = new byte[length];
        r.NextBytes(bytes);
        return bytes;
    }
}
