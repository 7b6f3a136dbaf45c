/*
 * Exports the sounds to a uniquely named temporary folder, so parallel runs cannot collide, and
 * removes it afterwards.
 */
using Brookhaul.Game.App.Audio;

namespace Brookhaul.Game.Tests.App.Audio;

public class SoundExportTests
{
    [Fact]
    public void ExportWritesEveryClipToTheFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brookhaul-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SoundExport.WriteAll(dir);
            Assert.Contains(files, f => f.EndsWith("lobbyBgm.wav"));
            Assert.Contains(files, f => f.EndsWith("patchGrass.wav"));
            // A plain PCM WAV header takes 44 bytes, so a longer file holds samples as well.
            Assert.All(files, f => Assert.True(new FileInfo(f).Length > 44));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
