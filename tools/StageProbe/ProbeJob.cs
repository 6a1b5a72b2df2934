/*
 * Carries probe jobs and their outcomes as single lines of text, so that ProbePool can pass them
 * to and from worker processes. ProbePool.Feed writes a job's ToLine to a worker, where Serve
 * parses it, runs it and answers with ProbeOutcomeText.ToLine for Feed to parse. A job is matched
 * by field position and an outcome by property name, so each writer must change together with its
 * Parse. Numbers are written and read in the invariant culture, whatever the machine's settings.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Xna.Framework;

namespace Ragbones.Game;

/// <summary>One run for the probe to make: a stage, a launch and how to play it.</summary>
public readonly record struct ProbeJob(int Mode, int Stage, ProbeLaunch Launch, int Seed = 0, bool Tutorial = false, bool Watched = false)
{
    public ProbeOutcome Run() => StageProbe.Run(Mode, Stage, Launch, Seed, Tutorial, Watched);

    /// <summary>The job as one line of text, every number written so that it reads back exactly.</summary>
    public string ToLine() => string.Join(' ',
        I(Mode), I(Stage), F(Launch.Power), F(Launch.Angle), I(Launch.Stunt), I(Launch.Pose), I(Seed), Tutorial ? "1" : "0", Watched ? "1" : "0",
        F(Launch.ReleaseAt), F(Launch.StuntAt), I(Launch.Booster), string.IsNullOrEmpty(Launch.BoostTimes) ? "-" : Launch.BoostTimes);

    /// <summary>
    /// Reads the fields by position, in the order ToLine writes them. ReleaseAt, StuntAt, Booster
    /// and BoostTimes follow the seed and the two flags, so the launch takes fields 2 to 5 and then
    /// 9 to 12.
    /// </summary>
    public static ProbeJob Parse(string line)
    {
        var f = line.Split(' ');
        // Every single space separates fields, so a BoostTimes containing one would give 14 fields
        // and be refused here. A "-" keeps the last field filled when there are no boost times; an
        // empty string therefore comes back as null.
        if (f.Length != 13) throw new FormatException($"a probe job has 13 fields, not {f.Length}: '{line}'");
        var launch = new ProbeLaunch(PF(f[2]), PF(f[3]), PI(f[4]), PI(f[5]),
            ReleaseAt: PF(f[9]), StuntAt: PF(f[10]), Booster: PI(f[11]), BoostTimes: f[12] == "-" ? null : f[12]);
        // Only "1" reads as true; any other flag text becomes false without an error.
        return new ProbeJob(PI(f[0]), PI(f[1]), launch, PI(f[6]), f[7] == "1", f[8] == "1");
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// NaN and the infinities are written as words, which PF reads back.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static int PI(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static float PF(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>
/// A probe outcome as one line of JSON, so a worker process can hand it back whole: every
/// field, floats written to read back to the same bits.
/// </summary>
public static class ProbeOutcomeText
{
    /// <summary>
    /// The writer does not indent by default and escapes line breaks inside strings, so the result
    /// stays on one line, as the ReadLine in ProbePool.Feed requires.
    /// </summary>
    public static string ToLine(ProbeOutcome o)
    {
        using var stream = new MemoryStream();
        // This inner block disposes the writer, which flushes its buffer into the stream, before
        // the bytes are read below.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("result", o.Result.ToString());
            w.WriteNumber("throws", o.Throws);
            w.WriteNumber("enemiesLeft", o.EnemiesLeft);
            w.WriteNumber("flips", o.Flips);
            Num(w, "airTime", o.AirTime);
            w.WriteNumber("bones", o.BonesBroken);
            w.WriteNumber("score", o.Score);
            w.WriteNumber("amountWon", o.AmountWon);
            Num(w, "seconds", o.GameSeconds);
            w.WriteNumber("frames", o.Frames);
            w.WriteString("enemies", o.Enemies);
            Num(w, "px", o.PlayerPosition.X);
            Num(w, "py", o.PlayerPosition.Y);
            w.WriteStartArray("bodies");
            // Bodies are flattened to three numbers each, so two bodies give six entries.
            foreach (var b in o.FinalBodies) { Num(w, b.X); Num(w, b.Y); Num(w, b.Z); }
            w.WriteEndArray();
            if (o.Message != null) w.WriteString("message", o.Message);
            // Without faults the property is left out altogether, and Parse takes its absence as
            // null.
            if (o.Faults is StageFaults f)
            {
                w.WriteStartObject("faults");
                Strings(w, "startedInside", f.StartedInside);
                Strings(w, "throwerStartedInside", f.ThrowerStartedInside);
                Strings(w, "endedInside", f.EndedInside);
                if (f.Escaped != null) w.WriteString("escaped", f.Escaped);
                Num(w, "deepestDepth", f.DeepestDepth);
                if (f.Deepest != null) w.WriteString("deepest", f.Deepest);
                Num(w, "highest", f.Highest);
                Num(w, "endSink", f.EndSinkDepth);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static ProbeOutcome Parse(string line)
    {
        // The elements read below are valid only until the document is disposed, so everything is
        // copied into strings, numbers and lists before returning.
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        var bodies = new List<Vector3>();
        var b = r.GetProperty("bodies");
        // Steps through whole triples: six numbers give bodies at 0 and 3, and a leftover one or
        // two would be ignored.
        for (int i = 0; i + 2 < b.GetArrayLength(); i += 3)
            bodies.Add(new Vector3(Single(b[i]), Single(b[i + 1]), Single(b[i + 2])));
        StageFaults? faults = null;
        if (r.TryGetProperty("faults", out var f))
        {
            faults = new StageFaults
            {
                Escaped = f.TryGetProperty("escaped", out var e) ? e.GetString() : null,
                DeepestDepth = Single(f.GetProperty("deepestDepth")),
                Deepest = f.TryGetProperty("deepest", out var d) ? d.GetString() : null,
                Highest = Single(f.GetProperty("highest")),
                EndSinkDepth = Single(f.GetProperty("endSink")),
            };
            // Read adds to the lists the new StageFaults already holds, so they must exist once it
            // is constructed.
            Read(f, "startedInside", faults.StartedInside);
            Read(f, "throwerStartedInside", faults.ThrowerStartedInside);
            Read(f, "endedInside", faults.EndedInside);
        }
        // GetProperty throws when a name is missing, while message may be absent and becomes null.
        // The result is matched by its enum name, not its number.
        return new ProbeOutcome
        {
            Result = Enum.Parse<ProbeResult>(r.GetProperty("result").GetString()!),
            Throws = r.GetProperty("throws").GetInt32(),
            EnemiesLeft = r.GetProperty("enemiesLeft").GetInt32(),
            Flips = r.GetProperty("flips").GetInt32(),
            AirTime = Single(r.GetProperty("airTime")),
            BonesBroken = r.GetProperty("bones").GetInt32(),
            Score = r.GetProperty("score").GetInt32(),
            AmountWon = r.GetProperty("amountWon").GetInt32(),
            GameSeconds = Single(r.GetProperty("seconds")),
            Frames = r.GetProperty("frames").GetInt32(),
            Enemies = r.GetProperty("enemies").GetString() ?? "",
            PlayerPosition = new Vector2(Single(r.GetProperty("px")), Single(r.GetProperty("py"))),
            FinalBodies = bodies,
            Message = r.TryGetProperty("message", out var m) ? m.GetString() : null,
            Faults = faults,
        };
    }

    // Non-finite numbers (a run whose physics blew up) travel as text, which JSON numbers cannot hold.
    private static void Num(Utf8JsonWriter w, string name, float v)
    {
        // WriteNumber throws on a non-finite value, so NaN in px is sent as "px":"NaN".
        if (float.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteString(name, v.ToString("R", CultureInfo.InvariantCulture));
    }

    private static void Num(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The JSON kind tells the two forms apart: a string is parsed as a float, anything else must
    /// be a number.
    /// </summary>
    private static float Single(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : e.GetSingle();

    private static void Strings(Utf8JsonWriter w, string name, List<string> items)
    {
        w.WriteStartArray(name);
        foreach (var s in items) w.WriteStringValue(s);
        w.WriteEndArray();
    }

    private static void Read(JsonElement parent, string name, List<string> into)
    {
        // Appends without clearing the list, and turns a JSON null into an empty string.
        foreach (var s in parent.GetProperty(name).EnumerateArray()) into.Add(s.GetString() ?? "");
    }
}
