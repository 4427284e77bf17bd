/*
 * Pins the results of Utils and InputUtils, mostly with tables of inputs and expected values. The
 * arithmetic and text helpers are called without any engine, while the random and input tests each
 * hold a test game that Dispose ends. xUnit builds a new instance per test, so no finger or key
 * carries over from one test to the next. In the input tests the script is changed first, then
 * Poll is called, and then the helpers are asked.
 */
using System.Globalization;
using System.Numerics;
using Vortigo.Engine.Input;
using Vortigo.Gameplay;

namespace Vortigo.Tests.Gameplay;

public class UtilsTests
{
    /// <summary>
    /// Angles run counter-clockwise from +X and turn negative below the axis, so down-left is -135
    /// and not 225. The first point lies off the origin, so an angle taken from the second point
    /// alone would fail.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, -90)]
    [InlineData(1, 1, 45)]
    [InlineData(-1, -1, -135)]
    public void GetAimGivesDegreesOfTheVectorBetweenPoints(float dx, float dy, float expected)
    {
        var p1 = new Vector2(3, -2);
        Assert.Equal(expected, Utils.GetAim(p1, p1 + new Vector2(dx, dy)), 3);
    }

    /// <summary>
    /// The offset is distance times cosine and sine of the angle: 110 degrees and 10 give -3.4202
    /// and 9.3969, so from (1, 1) the result is (-2.4202, 10.3969). Z is compared without a
    /// tolerance and must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 0)]
    [InlineData(90, 2, 0, 2)]
    [InlineData(110, 10, -3.4202f, 9.3969f)]
    [InlineData(70, 10, 3.4202f, 9.3969f)]
    public void CalculatePositionMovesInThePlaneAndKeepsZ(float angle, float distance, float ex, float ey)
    {
        var p = Utils.CalculatePosition(new Vector3(1, 1, 7), angle, distance);
        Assert.Equal(1 + ex, p.X, 3);
        Assert.Equal(1 + ey, p.Y, 3);
        Assert.Equal(7, p.Z);
    }

    /// <summary>
    /// Rounding halves away from zero would give 13 for 1 of 8 and 3 for 5 of 200, so these rows
    /// tell the two rules apart.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 12)]   // 12.5 goes to the even neighbour
    [InlineData(3, 8, 38)]   // 37.5 goes to the even neighbour
    [InlineData(5, 200, 2)]  // 2.5
    [InlineData(7, 200, 4)]  // 3.5
    [InlineData(-5, 200, -2)]
    [InlineData(2, 3, 67)]
    [InlineData(0, 5, 0)]
    public void PercentRoundRoundsHalvesToEven(float current, float total, int expected)
    {
        Assert.Equal(expected, Utils.PercentRound(current, total));
    }

    [Fact]
    public void PercentHelpersScaleByHundredths()
    {
        // CalPercent takes the part (15 percent of 200 is 30) and SumPercent adds that part to the
        // number, so -10 percent takes 20 off. Both want the percentage second, whereas Percent
        // wants the part first and the whole second.
        Assert.Equal(30f, Utils.CalPercent(200, 15), 4);
        Assert.Equal(25f, Utils.Percent(1, 4), 4);
        Assert.Equal(230f, Utils.SumPercent(200, 15), 4);
        Assert.Equal(180f, Utils.SumPercent(200, -10), 4);
    }

    /// <summary>
    /// Attribute arguments must be constants and cannot hold a delegate, so the rows name the
    /// function by this enum. It is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Curve { Linear, Smooth, HalfSmooth }

    /// <summary>
    /// A turning time of -1 puts the peak at half of maxTime. With the peak at 0.5 of 2, time 1.25
    /// has 0.75 of the 1.5 long fall left, which gives 0.5. Smooth follows 3t² - 2t³, so t = 0.25
    /// gives 0.1875 - 0.03125 = 0.15625. HalfSmooth eases the rise alone and falls in a straight
    /// line, hence 0.25 at 1.75.
    /// </summary>
    [Theory]
    [InlineData(Curve.Linear, 0f, 2f, -1f, 0f)]
    [InlineData(Curve.Linear, 1f, 2f, -1f, 1f)]
    [InlineData(Curve.Linear, 2f, 2f, -1f, 0f)]
    [InlineData(Curve.Linear, 0.5f, 2f, -1f, 0.5f)]
    [InlineData(Curve.Linear, 1.5f, 2f, -1f, 0.5f)]
    [InlineData(Curve.Linear, 3f, 2f, -1f, 0f)]     // past the end stays at the minimum
    [InlineData(Curve.Linear, -1f, 2f, -1f, 0f)]    // before the start stays at the minimum
    [InlineData(Curve.Linear, 0.25f, 2f, 0.5f, 0.5f)] // explicit turning time
    [InlineData(Curve.Linear, 1.25f, 2f, 0.5f, 0.5f)]
    [InlineData(Curve.Smooth, 0.25f, 2f, -1f, 0.15625f)]
    [InlineData(Curve.Smooth, 1.75f, 2f, -1f, 0.15625f)]
    [InlineData(Curve.HalfSmooth, 0.25f, 2f, -1f, 0.15625f)]
    [InlineData(Curve.HalfSmooth, 1.75f, 2f, -1f, 0.25f)]
    [InlineData(Curve.Linear, 0f, 0f, -1f, 1f)]      // zero-length curve does not divide by zero
    public void PingPongCurvesRiseAndFall(Curve curve, float time, float maxTime, float mid, float expected)
    {
        float v = curve switch
        {
            Curve.Linear => Utils.GetPingPongValue(time, maxTime, 0, 1, mid),
            Curve.Smooth => Utils.GetSmoothPingPongValue(time, maxTime, 0, 1, mid),
            _ => Utils.GetHalfSmoothPingPongValue(time, maxTime, 0, 1, mid),
        };
        Assert.Equal(expected, v, 4);
    }

    /// <summary>
    /// The unit is chosen before rounding, so 999999 stays in K and reads "1,000 K". K and M start
    /// at exactly 1000 and 1000000, but exactly 1e9 is still shown in M. Below 1000 the decimals
    /// argument has no effect on these rows: 999 with 2 decimals is "999".
    /// </summary>
    [Theory]
    [InlineData(999, 2, "999")]
    [InlineData(42.5, 0, "42")]
    [InlineData(43.5, 0, "44")]
    [InlineData(0, 1, "0")]
    [InlineData(-0.4, 0, "0")] // rounds to −0, shown without a sign
    [InlineData(-0.5, 2, "0")]
    [InlineData(-0.6, 0, "-1")]
    [InlineData(1000, 0, "1 K")]
    [InlineData(1500, 1, "1.5 K")]
    [InlineData(999999, 0, "1,000 K")]
    [InlineData(1000000, 1, "1.0 M")]
    [InlineData(2500000, 2, "2.50 M")]
    [InlineData(1e9, 0, "1,000 M")]
    [InlineData(3_256_000_000, 2, "3.26 G")]
    [InlineData(3_254_000_000, 3, "3.250 G")] // rounded to two decimals before formatting
    public void GetTextWithDecimalShortensWithKMG(double number, int decimals, string expected)
    {
        var en = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(expected, Utils.GetTextWithDecimal(number, decimals, en));
        // The counters' buffer form writes exactly the same text, and nothing past it.
        Span<char> buffer = stackalloc char[40];
        // The filler shows where writing stopped: the character just after the returned length
        // must still be '#'. The text must therefore be shorter than the buffer.
        buffer.Fill('#');
        int n = Utils.WriteTextWithDecimal(number, decimals, en, buffer);
        Assert.Equal(expected, buffer[..n].ToString());
        Assert.Equal('#', buffer[n]);
    }

    [Fact]
    public void GetTextWithDecimalFollowsTheCultureSeparators()
    {
        // German swaps the separators, so "1.000 K" is a thousand K and not one with three
        // decimals.
        var de = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("12,5 K", Utils.GetTextWithDecimal(12500, 1, de));
        Assert.Equal("1.000 K", Utils.GetTextWithDecimal(999999, 0, de));
    }

    /// <summary>
    /// The end point is midnight of the given day: day 3 begins 2 * 86400 seconds after 1 January
    /// 1970, so an install at 0 gives 2. Rounding down instead of toward zero would turn the last
    /// two results into -1 and -2.
    /// </summary>
    [Theory]
    [InlineData(0L, 3, 2)]
    [InlineData(13 * 3600L, 3, 1)]                 // 1 day 11 h: the fraction is dropped
    [InlineData(4 * 86400L + 10 * 3600, 5, 0)]     // installed later today: −10 h rounds toward zero
    [InlineData(5 * 86400L + 10 * 3600, 5, -1)]    // a clock set back: −1 day 10 h
    public void DaysSinceInstallCountsWholeDaysToLocalMidnight(long installSeconds, int todayDayOfJanuary1970, int expected)
    {
        var today = new DateTime(1970, 1, todayDayOfJanuary1970);
        Assert.Equal(expected, Utils.DaysSinceInstall(installSeconds, today));
    }
}

public sealed class UtilsRandomTests : IDisposable
{
    private readonly TestGame test = TestEngines.Create(1234);

    public void Dispose() => test.Dispose();

    [Fact]
    public void IntegerRandomNeverReturnsTheUpperBound()
    {
        // 20000 draws give about 200 per value, so a value missing from the set means it cannot be
        // drawn, not bad luck. Equal bounds return that bound.
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int v = Utils.GetRandom(0, 100);
            Assert.InRange(v, 0, 99);
            seen.Add(v);
        }
        Assert.Equal(100, seen.Count);
        Assert.Equal(5, Utils.GetRandom(5, 5));
    }

    [Fact]
    public void FloatRandomStaysInRangeAndBooleanIsEvenHanded()
    {
        int trues = 0;
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(Utils.GetRandom(-2f, 3f), -2f, 3f);
            if (Utils.GetRandomBoolean()) trues++;
        }
        // For a fair coin the standard deviation over 10000 draws is 50, so this allows ten of
        // them to either side.
        Assert.InRange(trues, 4500, 5500);
    }

    [Fact]
    public void PickOneDrawsEveryElement()
    {
        int[] values = { 7, 11, 13 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(Utils.PickOne(values));
        // The sets are compared without regard to order, and 300 draws make it all but impossible
        // to miss one of three values by chance.
        Assert.Equal(values.ToHashSet(), seen);
    }
}

public sealed class InputUtilsTests : IDisposable
{
    private readonly TestGame test = TestEngines.Create(1);
    private readonly ScriptedInput input = new();

    public InputUtilsTests() => test.Engine.Input.Source = input;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Brings the scripted state into the engine and begins a new input frame, so it must run after
    /// a change to the script and before the helpers are asked.
    /// </summary>
    private void Poll() => test.Engine.Input.Poll();

    /// <summary>
    /// A limit of -1 accepts any press, while a positive limit asks for exactly that many. A held
    /// mouse button counts as one finger, so it meets limit 1 but not limit 2.
    /// </summary>
    [Theory]
    // fingers, mouse held, limit, expected
    [InlineData(0, false, -1, false)]
    [InlineData(0, true, -1, true)]
    [InlineData(0, true, 1, true)]
    [InlineData(0, true, 2, false)]
    [InlineData(1, false, 1, true)]
    [InlineData(2, false, 1, false)]
    [InlineData(2, false, -1, true)]
    [InlineData(3, false, -1, true)]
    [InlineData(2, false, 2, true)]
    [InlineData(0, false, 1, false)]
    public void IsScreenPressedCountsFingersAndTheMouseAsOne(int fingers, bool mouse, int limit, bool expected)
    {
        for (int i = 0; i < fingers; i++) input.SetTouch(i, new Vector2(10 * i, 20));
        if (mouse) input.PointerDown(new Vector2(5, 5));
        Poll();
        Assert.Equal(expected, InputUtils.IsScreenPressed(limit));
        Assert.Equal(fingers > 0 || mouse, Utils.IsScreenTouched());
    }

    [Fact]
    public void GetOneTouchPositionGivesTheOnlyFingerOrNothing()
    {
        // The pointer counts without a button held as long as no finger is down. It stays at this
        // place for the later steps, which shows that a finger takes precedence and that two
        // fingers do not fall back to the pointer.
        input.PointerMove(new Vector2(100, 200));
        Poll();
        Assert.Equal(new Vector2(100, 200), InputUtils.GetOneTouchPosition());

        input.SetTouch(0, new Vector2(30, 40));
        Poll();
        Assert.Equal(new Vector2(30, 40), InputUtils.GetOneTouchPosition());

        input.SetTouch(1, new Vector2(60, 70));
        Poll();
        Assert.Equal(Vector2.Zero, InputUtils.GetOneTouchPosition());
    }

    [Fact]
    public void IsBackPressedOnlyInTheFrameTheKeyWentDown()
    {
        input.PressKey(Key.Escape);
        Poll();
        Assert.True(Utils.IsBackPressed());
        // Nothing is scripted between the two polls, so the new frame alone must end the press.
        Poll();
        Assert.False(Utils.IsBackPressed());
    }
}
