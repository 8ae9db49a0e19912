/*
 * Turns the JSON text of a tour into a list of steps, checking the whole list before a plan
 * exists. Load reads the file and hands it to Parse, which opens the JSON and passes the top
 * object to Read; Read takes the plan-wide settings and calls ReadStep for each entry. The inner
 * methods report a failure as a null result with a one-line error, Read puts the step's number in
 * front, and Load turns it into a PlayerError. The first error ends the parse, so a plan is whole
 * or absent.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlo.Player;

/// <summary>
/// A scripted tour: steps the player plays through its own input, one after the other. The file is a
/// JSON object: "steps" (the list), and optional "frameBudget" (frames a step may take to come true,
/// default <see cref="DefaultBudget"/>) and "strict" (an error line fails the tour too, not only a
/// script exception). README.md describes the steps.
/// </summary>
/// <remarks>
/// A plan with a "release" step has the embedded content network hold its downloads from before the first
/// frame until that step: the state it pictures then lasts as long as the tour needs, not as long as the
/// network happens to take.
/// </remarks>
public sealed class TourPlan
{
    public const int DefaultBudget = 1800;

    // A picture's name becomes a file name: nothing that leaves the picture folder.
    private static readonly System.Text.RegularExpressions.Regex ShotName = new("^[A-Za-z0-9][A-Za-z0-9_-]{0,63}$");

    /// <summary>
    /// Each key must be a TourAction name apart from case, because ReadStep turns it into the enum
    /// with Enum.Parse; a key with no such member would throw an ArgumentException, which Parse
    /// does not catch.
    /// </summary>
    private static readonly string[] ActionKeys = ["wait", "gone", "click", "drag", "type", "frames", "shot", "log", "uses", "release"];

    /// <summary>
    /// Members that qualify an action. A step with a key in neither list is refused, so a new
    /// option has to be added here before ReadStep can accept it.
    /// </summary>
    private static readonly string[] OtherKeys = ["text", "not", "repeat", "clear", "submit", "early", "hit", "by", "over", "budget", "note"];

    /// <summary>
    /// In file order and, when the plan comes from Parse, never empty.
    /// </summary>
    public required IReadOnlyList<TourStep> Steps { get; init; }

    public int FrameBudget { get; init; } = DefaultBudget;

    public bool Strict { get; init; }

    /// <summary>The embedded content network holds its downloads until the plan's "release" step.</summary>
    public bool HoldsDownloads => Steps.Any(s => s.Action == TourAction.Release);

    /// <summary>The plan in a file; a <see cref="PlayerError"/> with one line that says what is wrong.</summary>
    public static TourPlan Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayerError(PlayerExit.Usage, "cannot read the tour plan " + path + ": " + e.Message);
        }
        var plan = Parse(json, out var error);
        return plan ?? throw new PlayerError(PlayerExit.Usage, "tour plan " + path + ": " + error);
    }

    /// <summary>The plan a JSON text gives, or null with <paramref name="error"/> saying why not.</summary>
    public static TourPlan? Parse(string json, out string error)
    {
        try
        {
            // Comments are skipped, but a trailing comma is still a syntax error, reported as "not
            // JSON".
            var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (root is not JsonObject top)
            {
                error = "the plan is not a JSON object";
                return null;
            }
            return Read(top, out error);
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message;
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Reached by a plan-wide member of the wrong kind, such as "strict": "yes". Read
            // catches the same exceptions from a step itself, to add the step's number.
            error = e.Message;
            return null;
        }
    }

    private static TourPlan? Read(JsonObject top, out string error)
    {
        foreach (var (key, _) in top)
        {
            // Names are case-sensitive, so "framebudget" is an error here rather than a setting
            // quietly left at its default.
            if (key is not ("steps" or "frameBudget" or "strict"))
            {
                error = $"unknown member \"{key}\" (steps, frameBudget, strict)";
                return null;
            }
        }
        var budget = top["frameBudget"] is { } b ? b.GetValue<int>() : DefaultBudget;
        if (budget < 1)
        {
            error = "frameBudget must be 1 or more";
            return null;
        }
        if (top["steps"] is not JsonArray list || list.Count == 0)
        {
            error = "\"steps\" must be a list of at least one step";
            return null;
        }
        var steps = new List<TourStep>();
        foreach (var item in list)
        {
            TourStep? step;
            try
            {
                // Steps are added only once they pass, so Count + 1 is this entry's position in
                // the list, counted from 1.
                step = ReadStep(item, steps.Count + 1, out error);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                // A member of the wrong kind (a text where a number belongs).
                (step, error) = (null, e.Message);
            }
            if (step is { Action: TourAction.Release } && steps.Any(s => s.Action == TourAction.Release))
            {
                // The hold starts once, before the first frame: a second release would have nothing to let go.
                (step, error) = (null, "the downloads are released once: one \"release\" step");
            }
            if (step == null)
            {
                error = $"step {steps.Count + 1}: {error}";
                return null;
            }
            steps.Add(step);
        }
        error = string.Empty;
        return new TourPlan { Steps = steps, FrameBudget = budget, Strict = top["strict"]?.GetValue<bool>() ?? false };
    }

    private static TourStep? ReadStep(JsonNode? item, int number, out string error)
    {
        if (item is not JsonObject step)
        {
            error = "not an object";
            return null;
        }
        var actions = step.Where(p => ActionKeys.Contains(p.Key)).ToList();
        // Looked for before the actions are counted, so a misspelt "clik" is named as unknown
        // instead of being reported as a step with no action.
        var unknown = step.Select(p => p.Key).FirstOrDefault(k => !ActionKeys.Contains(k) && !OtherKeys.Contains(k));
        if (unknown != null)
        {
            error = $"unknown member \"{unknown}\"";
            return null;
        }
        if (actions.Count != 1)
        {
            error = "a step has exactly one of " + string.Join(", ", ActionKeys);
            return null;
        }
        var (key, value) = actions[0];
        var action = Enum.Parse<TourAction>(key, ignoreCase: true);
        var text = step["text"]?.GetValue<string>();
        var repeat = step["repeat"]?.GetValue<int>() ?? 1;
        // Stays null when absent; null < 1 is false, so the range check below lets it through.
        var budget = step["budget"]?.GetValue<int>();
        if (step["not"] is { } not && (action != TourAction.Wait || not.GetValue<string>().Length == 0))
        {
            error = "\"not\" belongs to a \"wait\" and needs a text";
            return null;
        }
        // Presence counts, not the value: "submit": false on a "click" is refused too.
        if ((step["clear"] != null || step["submit"] != null || step["repeat"] != null) && action != TourAction.Type)
        {
            error = "\"clear\", \"repeat\" and \"submit\" belong to a \"type\"";
            return null;
        }
        if ((step["early"] != null && action != TourAction.Click) || (step["hit"] != null && action is not (TourAction.Click or TourAction.Drag)))
        {
            error = "\"early\" belongs to a \"click\", \"hit\" to a \"click\" or \"drag\"";
            return null;
        }
        // True for a drag with neither member, or for another action with either. A drag with only
        // "over" passes here and is stopped by the next check, which needs "by".
        if ((step["by"] != null || step["over"] != null) != (action == TourAction.Drag))
        {
            error = action == TourAction.Drag ? "\"drag\" needs \"by\": [x, y]" : "\"by\" and \"over\" belong to a \"drag\"";
            return null;
        }
        // An absent "over" compares as null and passes, then becomes 20 frames below.
        if (action == TourAction.Drag && (step["by"] is not JsonArray { Count: 2 } || step["over"]?.GetValue<int>() < 1))
        {
            error = "a drag's \"by\" is [x, y] and its \"over\" 1 frame or more";
            return null;
        }
        if (repeat < 1 || repeat > 100_000 || budget < 1)
        {
            error = "\"repeat\" and \"budget\" must be 1 or more";
            return null;
        }
        // Holds what the steps have in common, with defaults for absent options; the switch then
        // copies it with the fields the action's own value gives. A member of the wrong kind
        // throws from GetValue and is caught in Read.
        var result = new TourStep
        {
            Number = number,
            Action = action,
            Submit = step["submit"]?.GetValue<bool>() ?? false,
            Clear = step["clear"]?.GetValue<bool>() ?? false,
            Early = step["early"]?.GetValue<bool>() ?? false,
            By = step["by"] is JsonArray by ? new System.Numerics.Vector2(by[0]!.GetValue<float>(), by[1]!.GetValue<float>()) : default,
            Over = step["over"]?.GetValue<int>() ?? 20,
            Hit = step["hit"]?.GetValue<string>().Trim('/'),
            NotText = step["not"]?.GetValue<string>(),
            Budget = budget,
            Note = step["note"]?.GetValue<string>(),
        };
        switch (action)
        {
            case TourAction.Frames:
                var count = value!.GetValue<int>();
                if (count < 1)
                {
                    error = "\"frames\" must be 1 or more";
                    return null;
                }
                result = result with { Count = count };
                break;
            case TourAction.Shot:
                var name = value!.GetValue<string>();
                // One letter or digit, then up to 63 more characters: "01_start" passes, "../a"
                // and "a.b" do not.
                if (!ShotName.IsMatch(name))
                {
                    error = $"picture name \"{name}\": letters, digits, '-' and '_' only";
                    return null;
                }
                result = result with { Name = name };
                break;
            case TourAction.Uses:
                var mode = value!.GetValue<string>();
                if (mode is not ("keep" or "same"))
                {
                    error = "\"uses\" is \"keep\" or \"same\"";
                    return null;
                }
                // The mode travels in Name, the field that holds the picture's name for a "shot".
                result = result with { Name = mode };
                break;
            case TourAction.Release:
                if (value!.GetValue<string>() != "downloads")
                {
                    error = "\"release\" is \"downloads\" (what the content network holds)";
                    return null;
                }
                result = result with { Name = "downloads" };
                break;
            case TourAction.Log:
                var line = value!.GetValue<string>();
                // Every line contains the empty text, so such a step would check nothing.
                if (line.Length == 0)
                {
                    error = "\"log\" needs the text to look for";
                    return null;
                }
                result = result with { Text = line };
                break;
            // The remaining actions, wait, gone, click, drag and type, name an object. Outer
            // slashes are dropped, so "/Menu/Play/" becomes "Menu/Play" and a lone "/" is refused
            // as empty.
            default:
                var target = value!.GetValue<string>().Trim('/');
                if (target.Length == 0)
                {
                    error = $"\"{key}\" needs an object name or path";
                    return null;
                }
                if (action == TourAction.Type && text == null)
                {
                    error = "\"type\" needs a \"text\" (it may be empty)";
                    return null;
                }
                // A "type" with "text": "ab" and "repeat": 3 stores "ababab", so the count itself
                // is not kept. The other actions here keep the text as given, null when absent.
                result = result with { Target = target, Text = action == TourAction.Type ? string.Concat(Enumerable.Repeat(text, repeat)) : text };
                break;
        }
        error = string.Empty;
        return result;
    }
}
