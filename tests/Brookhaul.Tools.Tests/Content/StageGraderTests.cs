using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Content;

/// <summary>The grade: a stable figure that follows what makes a stage hard.</summary>
public class StageGraderTests
{
    [Fact]
    public void GradeOfAFixedStageDoesNotDrift()
    {
        var info = StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", "begin_1.xml"));

        var a = Quietly.Run(() => StageGrader.Grade(info));
        var b = Quietly.Run(() => StageGrader.Grade(info));

        Assert.Equal(a, b);
        Assert.Equal((1, 4, 16.0, 2), (a.Roads, a.RoadLength, a.Difficulty, a.Grade));
    }

    public sealed record Figures(long Nodes, int Roads, int Length, int Decoys, StageFeature Used)
    {
        public double Score => StageGrader.Score(Nodes, Roads, Length, Decoys, Used);
    }

    private static readonly Figures Plain = new(10, 1, 5, 0, StageFeature.Ice);

    public static TheoryData<string, Figures> Harder() => new()
    {
        { "a longer search", Plain with { Nodes = 500 } },
        { "fewer roads", Plain with { Roads = 1 } },
        { "a longer road", Plain with { Length = 12 } },
        { "decoys", Plain with { Decoys = 3 } },
        { "more mechanics", Plain with { Used = StageFeature.Ice | StageFeature.Tunnel } },
    };

    [Theory, MemberData(nameof(Harder))]
    public void HarderStagesScoreHigher(string what, Figures harder)
    {
        var easier = what == "fewer roads" ? Plain with { Roads = 8 } : Plain;
        Assert.True(harder.Score > easier.Score, what);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9.9, 1)]
    [InlineData(10, 2)]
    [InlineData(55, 6)]
    [InlineData(500, 10)]
    public void GradesRunFromOneToTen(double score, int grade) => Assert.Equal(grade, StageGrader.GradeOf(score));
}
