/*
 * Clears the first shipped main chapter stage by stage in a sandbox, then checks its prime chapter
 * and the saved state. The content must give that chapter a prime, or the dictionary lookup
 * throws.
 */
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>The unlock chain over the chapters the game ships, read by the real catalogue.</summary>
public sealed class ShippedChapterProgressTests
{
    [Fact]
    public void PlayingThroughTheShippedFirstChapterOpensItsPrimeChapter()
    {
        {
            var holder = ChapterDataHolder.LoadAll(ChapterDataHolder.DefaultContentFolder);
            using var sandbox = new ProgressSandbox(new ChapterCatalogue(holder));
            var first = holder.MainChapterNameList[0];
            var prime = holder.PrimeChapterNameDic[first];
            var stages = holder.GetChapterData(first)!.Stages;
            var player = sandbox.Player;
            Assert.True(player.IsChapterUnlocked(first));
            Assert.False(player.IsChapterUnlocked(prime));

            for (var i = 0; i < stages.Count; i++)
            {
                Assert.True(player.IsStageUnlocked(first, i));
                // On the last pass i + 1 equals the stage count, so a place past the end must read
                // as locked too.
                Assert.False(player.IsStageUnlocked(first, i + 1));
                player.ClearStage(first, i);
            }
            player.SaveAllPlayerData();
            Assert.True(player.IsChapterUnlocked(prime));
            Assert.Equal(stages.Count, player.ClearedStagesCount(first));

            sandbox.Restart();
            // A finished chapter's index equals its stage count; 0 on the prime means just its
            // first stage is open.
            Assert.Equal(stages.Count, sandbox.Player.chapterStageLockIndexes[first]);
            Assert.Equal(0, sandbox.Player.chapterStageLockIndexes[prime]);
        }
    }
}
