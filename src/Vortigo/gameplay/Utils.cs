using System.Globalization;
using System.Numerics;
using Vortigo.Engine;

namespace Vortigo.Gameplay;

/// <summary>Small stateless helpers shared by the gameplay and the menus.</summary>
public static class Utils
{
    private const float RadToDeg = 57.29578f;

    /// <summary>Angle in degrees of the vector from <paramref name="p1"/> to <paramref name="p2"/>, in (−180, 180].</summary>
    public static float GetAim(Vector2 p1, Vector2 p2) => MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * RadToDeg;

    public static float GetAim(Vector3 p1, Vector3 p2) => GetAim(new Vector2(p1.X, p1.Y), new Vector2(p2.X, p2.Y));

    /// <summary>The point <paramref name="distance"/> away from <paramref name="currentPosition"/> in the direction <paramref name="angle"/> (degrees) of the play plane; z is kept.</summary>
    public static Vector3 CalculatePosition(Vector3 currentPosition, float angle, float distance)
    {
        float a = angle * MathF.PI / 180f;
        return new Vector3(currentPosition.X + MathF.Cos(a) * distance, currentPosition.Y + MathF.Sin(a) * distance, currentPosition.Z);
    }

    public static bool GetRandomBoolean() => AmbientEngine.Current.Random.Value > 0.5f;

    /// <summary>A float in [min, max].</summary>
    public static float GetRandom(float min, float max) => AmbientEngine.Current.Random.Range(min, max);

    /// <summary>An integer in [min, max): max itself never comes out.</summary>
    public static int GetRandom(int min, int max) => AmbientEngine.Current.Random.Range(min, max);

    public static int PickOne(int[] values) => values[GetRandom(0, values.Length)];

    public static float CalPercent(float value, float percent) => value * percent / 100f;

    public static float Percent(float current, float total) => current / total * 100f;

    /// <summary>current / total as a whole percent, halves going to the even neighbour (12.5 → 12, 37.5 → 38).</summary>
    public static int PercentRound(float current, float total)
    {
        float p = current / total * 100f;
        return (int)MathF.Round(p, MidpointRounding.ToEven);
    }

    /// <summary>current increased by percent %.</summary>
    public static float SumPercent(float current, float percent) => current * percent / 100f + current;

    // ---- ping-pong curves: min → max until the turning time, then back to min at maxTime ----

    public static float GetPingPongValue(float time, float maxTime, float minValue, float maxValue, float midTimeValue = -1f) =>
        PingPong(time, maxTime, minValue, maxValue, midTimeValue, smoothUp: false, smoothDown: false);

    public static float GetSmoothPingPongValue(float time, float maxTime, float minValue, float maxValue, float midTimeValue = -1f) =>
        PingPong(time, maxTime, minValue, maxValue, midTimeValue, smoothUp: true, smoothDown: true);

    public static float GetHalfSmoothPingPongValue(float time, float maxTime, float minValue, float maxValue, float midTimeValue = -1f) =>
        PingPong(time, maxTime, minValue, maxValue, midTimeValue, smoothUp: true, smoothDown: false);

    private static float PingPong(float time, float maxTime, float minValue, float maxValue, float mid, bool smoothUp, bool smoothDown)
    {
        if (mid == -1f) mid = maxTime * 0.5f;
        if (time <= mid)
            return Interpolate(minValue, maxValue, Ratio(time, mid), smoothUp);
        return Interpolate(maxValue, minValue, Ratio(time - mid, maxTime - mid), smoothDown);
    }

    // A zero-length half is already complete rather than a division by zero.
    private static float Ratio(float elapsed, float length) => length <= 0f ? 1f : Math.Clamp(elapsed / length, 0f, 1f);

    private static float Interpolate(float a, float b, float t, bool smooth)
    {
        if (smooth) t = t * t * (3f - 2f * t);
        return a + (b - a) * t;
    }

    // ---- days since installation ----

    /// <summary>Whole days from the installation time to today's local midnight (0 on the first day).</summary>
    public static int GetInstalledCurrentDay()
    {
        long installSeconds = QvCore.Settings.LoadLong(QvCore.SettingsKeys.SettingsInstallDay, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        return DaysSinceInstall(installSeconds, DateTime.Today);
    }

    internal static int DaysSinceInstall(long installSeconds, DateTime today)
    {
        var installTime = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        try { installTime = installTime.AddSeconds(installSeconds); }
        catch (ArgumentOutOfRangeException) { return 0; }
        return (int)(today - installTime).TotalDays;
    }

    // ---- input conveniences ----

    /// <summary>At least one finger (or the mouse button) is down.</summary>
    public static bool IsScreenTouched() => InputUtils.IsScreenPressed(-1);

    /// <summary>The back button (Escape on a desktop) went down during this frame.</summary>
    public static bool IsBackPressed() => AmbientEngine.Current.Input.BackPressed;

    // ---- short number texts ----

    /// <summary>999, 1.5 K, 2.0 M, 3.25 G: the number shortened with <paramref name="decimals"/> decimals, in the current culture.</summary>
    public static string GetTextWithDecimal(double number, int decimals) => GetTextWithDecimal(number, decimals, CultureInfo.CurrentCulture);

    private static readonly string[] decimalFormats = Enumerable.Range(0, 16).Select(d => "N" + d.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// <see cref="GetTextWithDecimal(double, int)"/> written into <paramref name="into"/> (the same text, no string
    /// made): for counters that change every frame. Returns the characters written.
    /// </summary>
    public static int WriteTextWithDecimal(double number, int decimals, Span<char> into) => WriteTextWithDecimal(number, decimals, CultureInfo.CurrentCulture, into);

    public static int WriteTextWithDecimal(double number, int decimals, IFormatProvider culture, Span<char> into)
    {
        decimals = Math.Clamp(decimals, 0, 15);
        int n;
        if (number <= 999) return (Math.Round(number, MidpointRounding.ToEven) + 0.0).TryFormat(into, out n, "0", culture) ? n : 0;
        ReadOnlySpan<char> unit;
        if (number <= 999999) { number /= 1000.0; unit = " K"; }
        else if (number <= 1e9) { number /= 1e6; unit = " M"; }
        else { number = Math.Round(number / 1e9, 2); unit = " G"; }
        if (!number.TryFormat(into, out n, decimalFormats[decimals], culture) || n + unit.Length > into.Length) return 0;
        unit.CopyTo(into[n..]);
        return n + unit.Length;
    }

    public static string GetTextWithDecimal(double number, int decimals, IFormatProvider culture)
    {
        decimals = Math.Clamp(decimals, 0, 15);
        string format = "{0:N" + decimals.ToString(CultureInfo.InvariantCulture) + "}";
        // Adding zero turns the −0 that −0.4 rounds to into 0, which prints without a sign.
        if (number <= 999) return (Math.Round(number, MidpointRounding.ToEven) + 0.0).ToString("0", culture);
        if (number <= 999999) return string.Format(culture, format + " K", number / 1000.0);
        if (number <= 1e9) return string.Format(culture, format + " M", number / 1e6);
        return string.Format(culture, format + " G", Math.Round(number / 1e9, 2));
    }
}
