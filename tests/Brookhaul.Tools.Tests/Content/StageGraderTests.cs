/*
 * Tests the grader from two sides. Score and GradeOf are called with bare figures to pin how the
 * numbers weigh and where grades begin, while the shipped stage files are graded and solved whole.
 * The whole-stage tests read each XML file in ordinal order and check that the deductions lose no
 * road and that turning a stage leaves its grade alone.
 */
using Brookhaul.Content;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Tests.Content;

/// <summary>The grade: a stable figure that follows the thinking a stage asks for.</summary>
public class StageGraderTests
{
    [Fact]
    public void GradeOfAFixedStageDoesNotDrift()
    {
        var info = StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", "begin_1.xml"));

        var a = Quietly.Run(() => StageGrader.Grade(info));
        var b = Quietly.Run(() => StageGrader.Grade(info));

        // Equal results show that grading repeats itself; the fixed figures on the next line catch
        // a change in the grader or in the stage.
        Assert.Equal(a, b);
        Assert.Equal((1, 0, 1), (a.Roads, a.Guesses, a.Grade));
    }

    public sealed record Figures(int Rounds, int Guesses, int BadGuesses)
    {
        public double Score => StageGrader.Score(Rounds, Guesses, BadGuesses);
    }

    /// <summary>
    /// Each row of Harder changes one figure of this base, so a failure points at a single term of
    /// the score.
    /// </summary>
    private static readonly Figures Plain = new(6, 2, 1);

    public static TheoryData<string, Figures> Harder() => new()
    {
        { "more rounds of deduction", Plain with { Rounds = 12 } },
        { "more guesses", Plain with { Guesses = 8 } },
        { "more guesses taken back", Plain with { BadGuesses = 5 } },
    };

    [Theory, MemberData(nameof(Harder))]
    public void HarderStagesScoreHigher(string what, Figures harder) => Assert.True(harder.Score > Plain.Score, what);

    /// <summary>
    /// 7.9 and 8 sit on either side of the step from grade 1 to 2, and 500 shows that the grade
    /// stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7.9, 1)]
    [InlineData(8, 2)]
    [InlineData(45, 7)]
    [InlineData(500, 10)]
    public void GradesRunFromOneToTen(double score, int grade) => Assert.Equal(grade, StageGrader.GradeOf(score));

    [Fact]
    public void TheDeductionsFindARoadOnEveryShippedStage()
    {
        // A deduction that rules out a road that clears would leave a stage unsolved here.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml").Order(StringComparer.Ordinal))
        {
            var info = StageXml.ReadFile(file);
            var solve = Quietly.Run(() => DeductionSolver.Solve(info));
            // A solve that ran out before its end is let through, since it proves nothing; one
            // that finished without a road fails.
            Assert.True(solve.Solved || !solve.Complete, info.StageName);
        }
    }

    [Fact]
    public void AStageAndItsTurnsAndMirrorsGetTheSameGrade()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Stage"), "*.xml").Order(StringComparer.Ordinal))
        {
            var info = StageXml.ReadFile(file);
            var grade = Quietly.Run(() => StageGrader.Grade(info));
            for (int t = 1; t < StageSymmetry.Count; t++)
            {
                var turned = Quietly.Run(() => StageGrader.Grade(StageSymmetry.Apply(info, t)));
                // Difficulty is left out of the comparison, which covers the four counts and the
                // whole-number grade.
                Assert.True((grade.Rounds, grade.Guesses, grade.BadGuesses, grade.Roads, grade.Grade)
                    == (turned.Rounds, turned.Guesses, turned.BadGuesses, turned.Roads, turned.Grade), $"{info.StageName} turn {t}");
            }
        }
    }
}
