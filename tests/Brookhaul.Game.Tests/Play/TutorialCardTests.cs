/*
 * Checks the tutorial cards' content and the popups that show them. The theories take chapter
 * names or card ids as plain strings and look the card up again inside the test, so a failure is
 * reported under its name. The two facts drive the popups without a window: time comes in through
 * a delegate, and a test moves the clock by assigning a local variable. Opening, closing and the
 * order of the stacked popups are then read from the shared UiContext.
 */
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Ui;
using Brookhaul.Game.Play.Tutorials;

namespace Brookhaul.Game.Tests.Play;

public class TutorialCardTests
{
    public static TheoryData<string> MainChapters()
    {
        var data = new TheoryData<string>();
        foreach (var name in PlayBench.ShippedCatalogue().MainChapterNameList) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(MainChapters))]
    public void EveryMainChapterOpensWithACardTeachingItsObject(string chapter)
    {
        var card = TutorialCards.For(chapter, 0);
        Assert.NotNull(card);
        Assert.False(string.IsNullOrWhiteSpace(card.Title));
        Assert.NotEmpty(card.Lines);
    }

    public static TheoryData<string> CardIds()
    {
        var data = new TheoryData<string>();
        foreach (var c in TutorialCards.All) data.Add(c.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(CardIds))]
    public void EachCardsRoadRunsFromOutsideTheBoardToOutsideItThroughNeighbours(string id)
    {
        var s = TutorialCards.ById(id)!.Scene;
        // The upper bounds are exclusive. On a board 3 wide and 3 high, (2, 1) is inside, while
        // (-1, 1) and (3, 1) are outside and could serve as the road's two ends.
        bool Inside((int X, int Y) c) => c.X >= 0 && c.X < s.W && c.Y >= 0 && c.Y < s.H;
        Assert.False(Inside(s.Road[0]));
        Assert.False(Inside(s.Road[^1]));
        for (int i = 0; i + 1 < s.Road.Length; i++)
        {
            // A jump or a hidden step may join cells that do not touch, so the distance rule is
            // not applied to it.
            if (s.IsJump(i) || s.IsHidden(i)) continue;
            // Grid distance without diagonals: (2,1) to (2,2) gives 1 and passes, a diagonal step
            // gives 2 and a repeated cell gives 0, and both fail.
            int d = Math.Abs(s.Road[i].X - s.Road[i + 1].X) + Math.Abs(s.Road[i].Y - s.Road[i + 1].Y);
            Assert.True(d == 1, $"{id}: step {i} is no neighbour");
        }
        foreach (var it in s.Items)
        {
            Assert.True(Inside((it.X, it.Y)), $"{id}: {it.What} off the board");
            // An item's At is an index into the road, with -1 also accepted.
            Assert.InRange(it.At, -1, s.Road.Length - 1);
        }
    }

    [Theory]
    [MemberData(nameof(CardIds))]
    public void EachCardsDriveFillsEveryHouse(string id)
    {
        var s = TutorialCards.ById(id)!.Scene;
        var end = TutorialPainter.StateAt(s, s.Road.Length - 1);
        // Filled is keyed by the item's index in Items, not by a count of houses. A house missing
        // from it reads as 0 and so fails unless its amount is 0.
        for (int i = 0; i < s.Items.Length; i++)
            if (s.Items[i].What == TutorialItem.Kind.House)
                Assert.True(end.Filled.GetValueOrDefault(i) == s.Items[i].Amount, $"{id}: house {i} not filled");
    }

    [Fact]
    public void ACardRefusesToCloseInItsFirstSecondThenPlaysItsClosingClips()
    {
        double now = 0;
        var ui = new UiContext();
        var card = new TutorialCardPopup(ui, TutorialCards.All[0], () => now, () => new InputState());
        bool closed = false;
        card.OnClosed = () => closed = true;
        card.Open();
        Assert.Equal("Tutorial_Open", card.Clip);
        now = 0.9;
        Assert.False(card.Close());
        now = 1.05;
        Assert.Equal("Btn_Appear", card.Clip);
        Assert.True(card.Close());
        Assert.Equal("Btn_Active", card.Clip);
        // Only 0.25 seconds after the accepted Close the clip has moved on by itself, yet OnClosed
        // has not run: Close starts the closing clips and does not report the end.
        now = 1.3;
        Assert.Equal("Tutorial_Off", card.Clip);
        Assert.False(closed);
        // Ends the close without waiting for the clip, which raises OnClosed and takes the popup
        // off the stack.
        card.CloseImmediate();
        Assert.True(closed);
        Assert.Equal(0, ui.Popups.Count);
    }

    [Fact]
    public void TheHowItWorksListOpensAnyCardOverItself()
    {
        var ui = new UiContext();
        var list = new Brookhaul.Game.Lobby.HowItWorksPopup(ui, () => 0, () => new InputState());
        list.Open();
        Assert.Equal(Brookhaul.Game.Lobby.HowItWorksPopup.PopupName, ui.Popups.Top?.Name);
        Assert.True(list.ShowCard("tunnel"));
        Assert.Equal(TutorialCardPopup.PopupName, ui.Popups.Top?.Name);
        Assert.Equal("Tunnels", list.OpenCard!.Card.Title);
        // An unknown id is refused and the tunnel card stays open, which the next line relies on.
        Assert.False(list.ShowCard("no-such-card"));
        list.OpenCard.CloseImmediate();
        Assert.Null(list.OpenCard);
        Assert.True(list.IsOpen);
    }
}
