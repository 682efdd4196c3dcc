/*
 * Takes one sound record from a posed stage, damages it in 150 seeded ways and loads each result,
 * plain or compressed, onto the same stage. Mutate makes the damaged text, one frame runs after
 * each load, and the Finite overloads then check the transforms. Nothing is reset between cases,
 * so each load starts from what the one before left behind. Failures are collected and asserted at
 * the end, so one run lists them together.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using CompressString;
using Trelka.Engine;
using Trelka.Scenes;
using Trelka.Tests.Posing;

namespace Trelka.Tests.Scenes;

/// <summary>
/// Mutated scene files fed to the loader: every case is either restored or refused with a message,
/// nothing throws, and no transform on the stage holds a number that is not finite afterwards.
/// </summary>
[Collection("System")]
public sealed class SceneFuzzTests : IDisposable
{
    private static readonly Regex NumberToken = new(@"-?\d+(\.\d+)?([eE][-+]?\d+)?");
    /// <summary>
    /// 1e39 is beyond the float maximum of about 3.4e38, 1e-45 is at the very bottom of the float
    /// range, and -2147483649 is one below the smallest int. Zero is listed three times, so it is
    /// drawn in a quarter of the picks.
    /// </summary>
    private static readonly string[] Hostile = { "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "1e30", "-3.4e38", "1e39", "1e-45", "99999999999", "-2147483649", "0", "0", "0" };

    private readonly StageRun stage = new();

    public void Dispose()
    {
        SceneFileJobs.Flush();
        stage.Dispose();
    }

    [Fact]
    public void Mutated_scene_files_are_restored_or_refused_and_leave_only_finite_transforms()
    {
        var manager = PosingSceneManager.instance!;
        stage.Select(Trelka.Mannequin.DuvirerPart.BodyPart.chest).localRotation = Quat.Euler(0f, 20f, 0f);
        var good = PosingSceneManager.GetCurrentSceneDescription("fuzz", 0).ToJson();
        var path = manager.persistentDataPath + "/Scenes/fuzz.json";
        // The fixed seed makes a reported case number repeatable. An added or removed draw changes
        // the cases that follow it.
        var random = new Random(5104);
        var escaped = new List<string>();
        int restored = 0;

        for (int i = 0; i < 150; i++)
        {
            var text = Mutate(random, good);
            File.WriteAllText(path, random.Next(2) == 0 ? text : StringCompressor.CompressString(text));
            try
            {
                if (manager.LoadPosingSceneFromDirectory(path))
                    restored++;
                stage.Step();
            }
            catch (Exception e)
            {
                escaped.Add($"case {i}: {e.GetType().Name}: {e.Message}");
            }
            // Stands outside the try block, so the transforms are checked even after a case that
            // threw.
            foreach (var t in EngineObject.FindObjectsByType<Transform>())
                if (!Finite(t.localPosition) || !Finite(t.localScale) || !Finite(t.localRotation))
                    escaped.Add($"case {i}: {t.name} holds {t.localPosition} {t.localRotation} {t.localScale}");
        }
        Assert.Empty(escaped);
        // The mutations reach both outcomes: files that still hold a sound record, and ones refused.
        Assert.InRange(restored, 10, 140);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static string Mutate(Random random, string json)
    {
        // Two of the five draws replace a number; the others cut the tail, remove up to 39
        // characters, or copy up to 399 characters to another place.
        switch (random.Next(5))
        {
            case 0:
            case 1:
                var numbers = NumberToken.Matches(json);
                var pick = numbers[random.Next(numbers.Count)];
                // The number may sit inside a string, such as the end of a mannequin's name, where
                // a quoted replacement breaks the JSON instead of changing a value.
                return json[..pick.Index] + Hostile[random.Next(Hostile.Length)] + json[(pick.Index + pick.Length)..];
            case 2:
                return json[..random.Next(json.Length)];
            case 3:
                int from = random.Next(json.Length);
                return json.Remove(from, Math.Min(random.Next(1, 40), json.Length - from));
            default:
                int at = random.Next(json.Length);
                int length = Math.Min(random.Next(1, 400), json.Length - at);
                return json.Insert(random.Next(json.Length), json.Substring(at, length));
        }
    }
}
