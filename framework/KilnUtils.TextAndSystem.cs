using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;

namespace Kiln;

// Text, number and system helpers of the grab-bag.
public static partial class KilnUtils
{
    public const long KB = 1024;
    public const long MB = 1048576;
    public const long GB = 1073741824;

    internal static StringBuilder? MemLogBuilder;

    /// <summary>Each UTF-16 unit XOR the key's low 16 bits; applying it twice gives the input back.</summary>
    public static string XORString(string Input, int Key)
    {
        if (string.IsNullOrEmpty(Input)) return Input ?? "";
        char mask = (char)(ushort)Key;
        return string.Create(Input.Length, (Input, mask), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)(s.Input[i] ^ s.mask);
        });
    }

    /// <summary>An opaque colour from the first six characters "RRGGBB"; an alpha pair after them is ignored.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        return hex.HexToRGB();
    }

    /// <summary>"RRGGBB" in upper-case hexadecimal; alpha is left out.</summary>
    public static string ColorToHex(Color color) =>
        color.R8.ToString("X2", CultureInfo.InvariantCulture) + color.G8.ToString("X2", CultureInfo.InvariantCulture)
        + color.B8.ToString("X2", CultureInfo.InvariantCulture);

    public static string WrapInHexColor(string text, string HexColor) => "[" + HexColor + "]" + text + "[-]";

    /// <summary>"1.50KB", "512B": the largest unit the size reaches, two decimals in the current culture.</summary>
    public static string GetSizeText(long SizeInBytes)
    {
        if (SizeInBytes >= GB) return (SizeInBytes / (double)GB).ToString("F") + "GB";
        if (SizeInBytes >= MB) return (SizeInBytes / (double)MB).ToString("F") + "MB";
        if (SizeInBytes >= KB) return (SizeInBytes / (double)KB).ToString("F") + "KB";
        return SizeInBytes.ToString() + "B";
    }

    /// <summary>Appends "1.50 KB" or "512 Bytes" without building a new text.</summary>
    public static void GetSizeText(StringBuilder Builder, long SizeInBytes)
    {
        if (SizeInBytes >= GB) Builder.Append((SizeInBytes / (double)GB).ToString("F")).Append(" GB");
        else if (SizeInBytes >= MB) Builder.Append((SizeInBytes / (double)MB).ToString("F")).Append(" MB");
        else if (SizeInBytes >= KB) Builder.Append((SizeInBytes / (double)KB).ToString("F")).Append(" KB");
        else Builder.Append(SizeInBytes).Append(" Bytes");
    }

    /// <summary>A memory report; the text comes from one reused builder, so copy it before the next call.</summary>
    public static string GetMemoryLog(bool ShortHand)
    {
        var b = MemLogBuilder ??= new StringBuilder(256);
        b.Clear().Append("Memory:\n");
        var gc = GC.GetGCMemoryInfo();
        using var process = Process.GetCurrentProcess();
        AppendMemoryLine(b, ShortHand ? "TUA: " : "Total Allocated: ", process.PrivateMemorySize64);
        AppendMemoryLine(b, ShortHand ? "TUR: " : "Total Reserved: ", process.VirtualMemorySize64);
        AppendMemoryLine(b, ShortHand ? "MUS: " : "Managed Used Size: ", GC.GetTotalMemory(false));
        AppendMemoryLine(b, ShortHand ? "MHS: " : "Managed Heap Size: ", gc.HeapSizeBytes);
        b.Append(ShortHand ? "DVM: " : "Device Memory: ").Append(gc.TotalAvailableMemoryBytes / MB).Append(" MB");
        return b.ToString();
    }

    static void AppendMemoryLine(StringBuilder b, string label, long bytes)
    {
        b.Append(label);
        GetSizeText(b, bytes);
        b.Append('\n');
    }

    /// <summary>Whole mebibytes, cut.</summary>
    public static ulong Megabytes(ulong Bytes) => Bytes >> 20;

    /// <summary>"H:MM:SS" with the hours unbounded ("25:01:01"); "00:00:00" when nothing is left.</summary>
    public static string GetTimeLeftString(double TimeLeft)
    {
        if (!(TimeLeft > 0)) return "00:00:00";
        var span = TimeSpan.FromMilliseconds(Math.Round(TimeLeft * 1000.0, MidpointRounding.ToEven));
        if (span <= TimeSpan.Zero) return "00:00:00";
        return string.Format("{0}:{1:D2}:{2:D2}", span.Days * 24 + span.Hours, span.Minutes, span.Seconds);
    }

    /// <summary>"1:56:40"; the seconds keep no leading zero ("0:01:5").</summary>
    public static string ConvertSecondsToTimeString(float seconds)
    {
        long whole = (long)Math.Truncate(seconds);
        long hours = whole / 3600;
        long minutes = whole / 60 % 60;
        long secs = whole % 60;
        return hours.ToString() + ":" + (minutes < 10 ? "0" : "") + minutes.ToString() + ":" + secs.ToString();
    }

    public static string ConvertIntToRomanNumeral(int amount) => amount.ToRomanNumerals();

    /// <summary>The ordinal: "1st", "12th", "22nd", "103rd"; 0 and below stay plain.</summary>
    public static string GetNumberString(int num)
    {
        if (num <= 0) return num.ToString();
        int lastTwo = num % 100;
        if (lastTwo is 11 or 12 or 13) return num + "th";
        return (num % 10) switch
        {
            1 => num + "st",
            2 => num + "nd",
            3 => num + "rd",
            _ => num + "th",
        };
    }

    /// <summary>The Index-th pair of decimal digits from the right (Index 0 to 4).</summary>
    public static int GetTwoDigits(int Value, int Index)
    {
        int divisor = 1;
        for (int i = 0; i < Index; i++) divisor *= 100;
        return Value / divisor % 100;
    }

    /// <summary>Decimal digits of the value; every value below 10, negatives included, counts 1.</summary>
    public static int GetDigitCount(int Value)
    {
        if (Value < 10) return 1;
        int count = 0;
        while (Value > 0)
        {
            Value /= 10;
            count++;
        }
        return count;
    }

    /// <summary>Invariant decimal with ',' group separators; no sign, no surrounding blanks.</summary>
    public static bool TryPraseIntCS(string Text, out int Value) =>
        int.TryParse(Text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out Value);

    /// <summary>First to Last inclusive, stepping towards Last.</summary>
    public static int[] GetArray(int First, int Last)
    {
        long count = Math.Abs((long)First - Last) + 1;
        var result = new int[count];
        int step = Last >= First ? 1 : -1;
        for (long i = 0; i < count; i++) result[i] = (int)(First + step * i);
        return result;
    }

    public static List<int> GetNumberList(int First, int Last) => new(GetArray(First, Last));

    public static int GetEnumCount(Type EnumType) => Enum.GetValues(EnumType).Length;

    public static object IntToEnum(Type EnumType, int IntValue) => Enum.ToObject(EnumType, IntValue);

    /// <summary>The folder above the read-only data folder.</summary>
    public static string GetProjectPath() =>
        Directory.GetParent(Path.GetFullPath(Storage.ReadOnlyFolder).TrimEnd(Path.DirectorySeparatorChar))?.FullName
        ?? Path.GetFullPath(Storage.ReadOnlyFolder);

    /// <summary>The path from "Assets" on with forward slashes, when "Assets" occurs after the first character.</summary>
    public static string AbsoluteToAssetPath(string AbsolutePath)
    {
        int at = AbsolutePath.IndexOf("Assets", StringComparison.Ordinal);
        if (at <= 0) return AbsolutePath;
        return AbsolutePath[at..].Replace('\\', '/');
    }

    public static long GetFileSize(string Filepath)
    {
        var info = new FileInfo(Filepath);
        return info.Exists ? info.Length : 0;
    }

    public static string GetCurrentSceneName() => Scene.Current.Name;

    /// <summary>Every "*AndroidManifest.xml" under the data folder, with its lines that contain Match (all lines when Match is empty).</summary>
    public static string GetCombinedManifestContent(string? Match)
    {
        var text = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(Storage.ReadOnlyFolder, "*AndroidManifest.xml", SearchOption.AllDirectories))
        {
            text.Append('\n').Append("<<<").Append(file).Append(">>>").Append('\n');
            foreach (var line in File.ReadLines(file))
                if (string.IsNullOrEmpty(Match) || line.Contains(Match, StringComparison.OrdinalIgnoreCase))
                    text.Append(line).Append('\n');
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Method names from this function outwards, joined by " -> ".</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetCallStack()
    {
        var frames = new StackTrace().GetFrames();
        var names = new List<string>(frames.Length);
        foreach (var frame in frames)
            if (frame.GetMethod() is { } method) names.Add(method.Name);
        return string.Join(" -> ", names);
    }

    /// <summary>"Type.Method" per frame, one per line; the flag changes nothing.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string GetCallStackVerbose(bool verbose)
    {
        var frames = new StackTrace().GetFrames();
        var names = new List<string>(frames.Length);
        foreach (var frame in frames)
            if (frame.GetMethod() is { } method)
                names.Add(string.Format("{0}.{1}", method.DeclaringType?.Name, method.Name));
        return string.Join(" -> \r\n", names);
    }

    /// <summary>Whole milliseconds that nTimes runs of code took.</summary>
    public static float Measure(int nTimes, Action code)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < nTimes; i++) code();
        watch.Stop();
        return watch.ElapsedMilliseconds;
    }

    public static float Measure(string msg, int nTimes, Action<string> log, Action code)
    {
        float ms = Measure(nTimes, code);
        log(string.Format("Time took to `{0}` is `{1}` ms", msg, ms));
        return ms;
    }

    // The grab-bag's copy of the cipher answers exactly what the string helpers' cipher answers.
    public static string EncryptString(string plainText) => KilnStringExtensions.EncryptString(plainText);

    public static string DecryptString(string encryptedText) => KilnStringExtensions.DecryptString(encryptedText);
}
