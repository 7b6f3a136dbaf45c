/*
 * Checks how interface elements change between their main and prime colours. Each element is a
 * changer bound to a getter and a setter, woken against the one manager the constructor creates
 * for the test. Switch sets the target look: hidden elements take it at once, while shown ones
 * move towards it with each manager Update. Tests step those updates by hand and read the colour
 * back through the element's Shown function.
 */
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App.Theme;

namespace Brookhaul.Game.Tests.App.Theme;

public sealed class ColorThemeTests : IDisposable
{
    private static readonly ThemeColor Main = new(0.3f, 0.7f, 0.7f);
    private static readonly ThemeColor Prime = new(0.45f, 0.25f, 0.30f);

    private readonly ServiceRegistry services = new();
    private readonly UIColorChangerManager manager;

    public ColorThemeTests() => manager = UIColorChangerManager.Create(services);

    public void Dispose() => manager.Destroy();

    private (BoundColorChanger Changer, Func<ThemeColor> Shown) Element()
    {
        // The colour starts black, unlike either look, so seeing Main afterwards proves that Wake
        // applied it. Shown is a function because the captured value keeps changing.
        var shown = new ThemeColor(0, 0, 0);
        var c = new BoundColorChanger(Main, Prime, () => shown, v => shown = v);
        c.Wake(manager);
        return (c, () => shown);
    }

    [Fact]
    public void ElementShowsTheMainLookWhenItWakes()
    {
        var (_, shown) = Element();
        Assert.Equal(Main, shown());
    }

    [Fact]
    public void HiddenElementTakesThePrimeLookAtOnce()
    {
        var (c, shown) = Element();
        c.IsActiveAndEnabled = false;
        manager.Switch(true);
        Assert.Equal(Prime, shown());
        Assert.False(c.IsBlending);
    }

    [Fact]
    public void ShownElementBlendsAndLandsExactlyAfterElapsedTime()
    {
        var (c, shown) = Element();
        manager.Switch(true);
        const float frame = 1f / 60;
        float elapsed = 0;
        var previous = shown();
        // Stops short of the full time; the small margin keeps summed rounding from adding a frame
        // that would finish the blend early.
        while (elapsed + frame < UIColorChanger.ElapsedTime - 1e-4f)
        {
            manager.Update(frame);
            elapsed += frame;
            // Every frame closes in on the target and never overshoots it.
            Assert.True(shown().G <= previous.G + 1e-6f && shown().G >= Prime.G - 1e-6f);
            previous = shown();
        }
        Assert.True(c.IsBlending);
        // The first update brings the time up to the full length and the second carries it past
        // any rounding, after which the colour must equal Prime exactly.
        manager.Update(frame);
        manager.Update(frame);
        Assert.Equal(Prime, shown());
        Assert.False(c.IsBlending);
    }

    [Fact]
    public void BlendClosesInQuicklyBecauseEachStepStartsFromTheCurrentColour()
    {
        var (_, shown) = Element();
        manager.Switch(true);
        for (int i = 0; i < 30; i++) manager.Update(1f / 60);
        // Half-way through the time, more than half-way there.
        float covered = (Main.G - shown().G) / (Main.G - Prime.G);
        // Covered runs from 0 at G 0.7 to 1 at G 0.25. A straight blend would give about 0.5 here;
        // above 0.6 means G has already dropped below 0.43.
        Assert.True(covered > 0.6f, $"covered {covered:F2}");
    }

    [Fact]
    public void SwitchingBackMidBlendHeadsForTheMainLookFromWhereItIs()
    {
        var (_, shown) = Element();
        manager.Switch(true);
        for (int i = 0; i < 20; i++) manager.Update(1f / 60);
        var mid = shown();
        manager.Switch(false);
        manager.Update(1f / 60);
        // The first update after a switch leaves the colour where it was, so turning back causes
        // no jump.
        Assert.Equal(mid, shown());
        for (int i = 0; i < 80; i++) manager.Update(1f / 60);
        Assert.Equal(Main, shown());
    }

    [Fact]
    public void SwitchFiresTheChangeTriggerAndVisitsElementsInRegistrationOrder()
    {
        var fired = new List<string>();
        manager.bgAnim = t => fired.Add("bg " + t);
        manager.flameAnim = t => fired.Add("flame " + t);
        var order = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The loop variable is shared by the lambdas, so without this copy each would record
            // 3.
            int k = i;
            var c = new BoundColorChanger(Main, Prime, () => Main, _ => order.Add(k)) { IsActiveAndEnabled = false };
            c.Wake(manager);
        }
        // Waking already wrote the main look through each setter; those entries are cleared so
        // that only the switch is measured.
        order.Clear();
        manager.Switch(true);
        Assert.Equal(new[] { "bg Change", "flame Change" }, fired);
        Assert.Equal(new[] { 0, 1, 2 }, order);
    }

    [Fact]
    public void ColourSurvivesTheTripThroughScreenBytes()
    {
        var c = ThemeColor.FromBytes(77, 178, 178, 255);
        Assert.Equal(((byte)77, (byte)178, (byte)178, (byte)255), c.ToBytes());
        // Channels outside 0 to 1 are clamped, so -0.2 gives 0 and 1.4 gives 255; alpha is full
        // when left out.
        Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), new ThemeColor(-0.2f, 1.4f, 0f).ToBytes());
    }

    [Fact]
    public void SwitchAfterTheSceneWentDoesNothing()
    {
        var (_, shown) = Element();
        // Dispose destroys the manager again after this test, so Destroy has to bear a second
        // call.
        manager.Destroy();
        manager.Switch(true);
        Assert.Equal(Main, shown());
        Assert.Null(services.Get<UIColorChangerManager>());
    }
}
