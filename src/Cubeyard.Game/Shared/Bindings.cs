using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Storage;

namespace Cubeyard.Game.Shared;

/// <summary>
/// The key bindings in force: each action's stored bindings ("Keys." + its name, a list such as
/// "W, Up"; empty for none), or its defaults while nothing is stored. Reads are cached per engine and
/// parsed again only when the stored text changes, so the window may ask every frame.
/// </summary>
public static class Bindings
{
    /// <summary>How many bindings an action may have.</summary>
    public const int PerAction = 2;

    private sealed class Cache
    {
        public readonly string?[] texts = new string?[InputActions.all.Count];
        public readonly KeyChord[][] chords = new KeyChord[InputActions.all.Count][];
    }

    private static readonly EngineLocal<Cache> cache = new(() => new Cache());
    private static readonly EngineLocal<int> changes = new(() => 0);

    /// <summary>Goes up with every change made here, so what shows the keys knows when to look again.</summary>
    public static int version => changes.Value;

    /// <summary>The setting that stores an action's bindings.</summary>
    public static StringSetting SettingOf(InputAction action) => GameSettings.Keys[InputActions.IndexOf(action)];

    /// <summary>The bindings of an action, in force now (at most <see cref="PerAction"/>; an unreadable entry is left out).</summary>
    public static KeyChord[] Of(InputAction action)
    {
        int i = InputActions.IndexOf(action);
        Cache c = cache.Value;
        string text = GameSettings.Keys[i].value;
        if (!ReferenceEquals(c.texts[i], text) && c.texts[i] != text)
        {
            c.chords[i] = Parse(text);
        }
        c.texts[i] = text;
        return c.chords[i];
    }

    public static KeyChord[] Parse(string text)
    {
        var list = new List<KeyChord>(PerAction);
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (list.Count < PerAction && KeyChord.TryParse(part, out KeyChord chord) && !list.Contains(chord)) list.Add(chord);
        return list.ToArray();
    }

    public static string Format(IEnumerable<KeyChord> chords) => string.Join(", ", chords);

    /// <summary>Binds slot <paramref name="slot"/> (0 or 1) of an action to a chord, or clears it with null; the other slot stays.</summary>
    public static void Set(InputAction action, int slot, KeyChord? chord)
    {
        var list = new List<KeyChord>(Of(action));
        if (chord is { } c) list.Remove(c);
        if (slot < list.Count)
        {
            if (chord is { } put) list[slot] = put;
            else list.RemoveAt(slot);
        }
        else if (chord is { } add) list.Add(add);
        SettingOf(action).Set(Format(list));
        changes.Value++;
    }

    /// <summary>Every action back to its default keys.</summary>
    public static void ResetAll()
    {
        foreach (StringSetting s in GameSettings.Keys) s.Delete();
        changes.Value++;
    }

    /// <summary>Another action bound to the same chord, or null.</summary>
    public static InputAction? ConflictOf(InputAction action, KeyChord chord)
    {
        foreach (InputAction other in InputActions.all)
            if (other != action && Array.IndexOf(Of(other), chord) >= 0) return other;
        return null;
    }

    /// <summary>"W / Up", or "none" for an action with no binding.</summary>
    public static string Describe(InputAction action)
    {
        KeyChord[] chords = Of(action);
        return chords.Length == 0 ? "none" : string.Join(" / ", chords.Select(c => c.label));
    }

    /// <summary>The first key of an action, as a HUD hint shows it ("E"); a dash when it has none.</summary>
    public static string Hint(InputAction action) => Of(action) is [var first, ..] ? first.label : "\u2013";

    /// <summary>
    /// The keys of several actions in a few characters: "1-8" or "Shift+1-8" for number keys in a row, else
    /// the first keys side by side ("W A S D"), followed by the second keys when every action has one ("arrows" for the four arrow keys).
    /// </summary>
    public static string Group(IReadOnlyList<InputAction> actions)
    {
        KeyChord[] firsts = actions.Select(a => Of(a) is [var f, ..] ? f : default).ToArray();
        bool numbers = firsts.All(c => c.key >= Engine.Input.InputKey.Zero && c.key <= Engine.Input.InputKey.Nine && c.modifier == firsts[0].modifier)
            && firsts.Select((c, i) => c.key - firsts[0].key == i).All(x => x);
        if (numbers && firsts.Length > 1) return firsts[0].label + "-" + KeyChord.KeyLabel(firsts[^1].key);
        string text = string.Join(" ", actions.Select(Hint));
        if (!actions.All(a => Of(a).Length > 1)) return text;
        KeyChord[] seconds = actions.Select(a => Of(a)[1]).ToArray();
        bool arrows = seconds.All(c => c.modifier == Engine.UI.KeyModifiers.None && c.key is Engine.Input.InputKey.Up or Engine.Input.InputKey.Down or Engine.Input.InputKey.Left or Engine.Input.InputKey.Right)
            && seconds.Distinct().Count() == 4;
        return text + ", " + (arrows ? "arrows" : string.Join(" ", seconds.Select(c => c.label)));
    }

    /// <summary>Fills a hint's "{Name}" places: an action's first key by the action's name, or "{Move}", "{Slots}", "{Shapes}" for those groups.</summary>
    public static string Fill(string format)
    {
        if (!format.Contains('{')) return format;
        var text = new System.Text.StringBuilder(format.Length + 16);
        for (int i = 0; i < format.Length; i++)
        {
            int end = format[i] == '{' ? format.IndexOf('}', i) : -1;
            if (end < 0)
            {
                text.Append(format[i]);
                continue;
            }
            string name = format[(i + 1)..end];
            text.Append(name switch
            {
                "Move" => Group(InputActions.Movement),
                "Slots" => Group(InputActions.Slots),
                "Shapes" => Group(InputActions.Shapes),
                _ => InputActions.ByName(name) is { } a ? Hint(a) : "{" + name + "}",
            });
            i = end;
        }
        return text.ToString();
    }
}
