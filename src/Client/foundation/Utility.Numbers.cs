using System.Text;

// Chinese numerals for names the player reads ("套装三"). The tens keep their leading one ("一十二"), as the
// wardrobe has always written them; skipped places read "零" once, and nothing trails after the last digit.
public static partial class Utility
{
    static readonly string[] Digits = { "零", "一", "二", "三", "四", "五", "六", "七", "八", "九" };
    static readonly string[] Places = { "千", "百", "十", "" };

    public static string NumberToChinese(int number)
    {
        // Widened first, so the smallest int has a magnitude too.
        long value = number;
        return value < 0 ? "负" + Magnitude(-value) : Magnitude(value);
    }

    static string Magnitude(long n)
    {
        if (n == 0) return Digits[0];
        var sb = new StringBuilder();
        bool started = false, gap = false;
        foreach (var (group, unit) in new[] { (n / 100_000_000, "亿"), (n / 10_000 % 10_000, "万"), (n % 10_000, "") })
        {
            if (group == 0)
            {
                gap |= started;
                continue;
            }
            // A group below a thousand, or an empty group before it, leaves places unspoken: say "零" once.
            if (started && (gap || group < 1000)) sb.Append(Digits[0]);
            AppendGroup(sb, (int)group);
            sb.Append(unit);
            started = true;
            gap = false;
        }
        return sb.ToString();
    }

    /// <summary>One group of up to four digits, its leading zeros unspoken.</summary>
    static void AppendGroup(StringBuilder sb, int group)
    {
        bool started = false, zero = false;
        for (int i = 0, div = 1000; i < 4; i++, div /= 10)
        {
            int d = group / div % 10;
            if (d == 0)
            {
                zero |= started;
                continue;
            }
            if (zero) sb.Append(Digits[0]);
            sb.Append(Digits[d]).Append(Places[i]);
            started = true;
            zero = false;
        }
    }
}
