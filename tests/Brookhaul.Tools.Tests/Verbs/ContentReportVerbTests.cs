/*
 * Runs the content-report verb over the shipped content and over a copy with one chapter put out
 * of order, then checks the exit code and the printed verdicts. Report captures standard output
 * under the shared log lock and drops standard error, so a failed run shows only through its code
 * and the missing text. Exit code 0 goes with every chapter rising, 1 with a chapter that does
 * not.
 */
using Brookhaul.Tools.Verbs;

namespace Brookhaul.Tools.Tests.Verbs;

public class ContentReportVerbTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    private static (int Code, string Out) Report(string content)
    {
        var output = new StringWriter();
        int code = Quietly.Run(() => ContentReportVerb.Run(["--content", content], output, new StringWriter()));
        return (code, output.ToString());
    }

    [Fact]
    public void ShippedChaptersAllRise()
    {
        var (code, output) = Report(Shipped);

        Assert.Equal(0, code);
        Assert.Contains("every chapter rises", output);
        Assert.DoesNotContain("does not rise", output);
    }

    [Fact]
    public void ChapterWhoseFinaleComesThirdIsRefusedWithWhereItFalls()
    {
        using var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(Shipped, "*.xml", SearchOption.AllDirectories))
        {
            var target = folder.File(Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var third = folder.File(Path.Combine("Stage", "ice_3.xml"));
        var finale = folder.File(Path.Combine("Stage", "ice_12.xml"));
        // Held in memory first, since the next line overwrites ice_3. The swap trades contents and
        // keeps file names, so the finale's content now comes third.
        var thirdText = File.ReadAllText(third);
        File.WriteAllText(third, File.ReadAllText(finale));
        File.WriteAllText(finale, thirdText);

        var (code, output) = Report(folder.Path);

        Assert.Equal(1, code);
        Assert.Contains("Chapter_Ice: grades 1 to 3, does not rise", output);
        Assert.Contains("the finale ice_12", output);
        Assert.Contains("1 chapters do not rise", output);
    }
}
