/*
 * Checks the tour plan reader from both sides: refused JSON must give no plan and a one-line
 * message, and accepted JSON must give steps with the expected text, numbers and values. The bad
 * cases are a table of JSON and expected message that feeds one theory. The good cases are a plan
 * written inline and the plan files in the tours folder beside the test binaries, so those files
 * must be copied there by the build.
 */
namespace Marlo.Player.Tests;

/// <summary>Tour plan files: what a plan says, and one line for what is wrong with a bad one.</summary>
public sealed class TourPlanTests
{
    /// <summary>
    /// Each row pairs a plan with the start of its message, so a row may stop before the part that
    /// lists names or comes from the JSON library. Faults in a step are prefixed with its number,
    /// counted from 1: in the row with "clik", the first step is good and the message begins "step
    /// 2:". Faults of the plan as a whole carry no number. A step with two actions and a step with
    /// none get the same message.
    /// </summary>
    public static TheoryData<string, string> BadPlans => new()
    {
        { "[]", "the plan is not a JSON object" },
        { "{\"steps\":[]}", "\"steps\" must be a list of at least one step" },
        { "{\"step\":[{\"frames\":1}]}", "unknown member \"step\" (steps, frameBudget, strict)" },
        { "{\"frameBudget\":0,\"steps\":[{\"frames\":1}]}", "frameBudget must be 1 or more" },
        { "{\"steps\":[{\"frames\":1},{\"clik\":\"Ok\"}]}", "step 2: unknown member \"clik\"" },
        { "{\"steps\":[{\"click\":\"Ok\",\"wait\":\"Ok\"}]}", "step 1: a step has exactly one of wait, gone, click, drag, type, frames, shot, log, uses" },
        { "{\"steps\":[{\"text\":\"hi\"}]}", "step 1: a step has exactly one of" },
        { "{\"steps\":[{\"frames\":0}]}", "step 1: \"frames\" must be 1 or more" },
        { "{\"steps\":[{\"frames\":\"ten\"}]}", "step 1: An element of type 'String' cannot be" },
        { "{\"frameBudget\":\"ten\",\"steps\":[{\"frames\":1}]}", "An element of type 'String' cannot be" },
        { "{\"steps\":[{\"click\":\"\"}]}", "step 1: \"click\" needs an object name or path" },
        { "{\"steps\":[{\"type\":\"ChatInput\"}]}", "step 1: \"type\" needs a \"text\" (it may be empty)" },
        { "{\"steps\":[{\"shot\":\"../../etc/login\"}]}", "step 1: picture name \"../../etc/login\": letters, digits, '-' and '_' only" },
        { "{\"steps\":[{\"shot\":\"/tmp/x\"}]}", "step 1: picture name \"/tmp/x\"" },
        { "{\"steps\":[{\"wait\":\"Ok\",\"budget\":0}]}", "step 1: \"repeat\" and \"budget\" must be 1 or more" },
        { "{\"steps\":[{\"log\":\"\"}]}", "step 1: \"log\" needs the text to look for" },
        { "{\"steps\":[{\"uses\":\"same as before\"}]}", "step 1: \"uses\" is \"keep\" or \"same\"" },
        { "{\"steps\":[{\"click\":\"Ok\",\"not\":\"x\"}]}", "step 1: \"not\" belongs to a \"wait\" and needs a text" },
        { "{\"steps\":[{\"wait\":\"Ok\",\"early\":true}]}", "step 1: \"early\" belongs to a \"click\", \"hit\" to a \"click\" or \"drag\"" },
        { "{\"steps\":[{\"type\":\"Field\",\"text\":\"a\",\"hit\":\"Area\"}]}", "step 1: \"early\" belongs to a \"click\"" },
        { "{\"steps\":[{\"click\":\"Ok\",\"submit\":true}]}", "step 1: \"clear\", \"repeat\" and \"submit\" belong to a \"type\"" },
        { "{\"steps\":[{\"drag\":\"Map\"}]}", "step 1: \"drag\" needs \"by\": [x, y]" },
        { "{\"steps\":[{\"drag\":\"Map\",\"by\":[1]}]}", "step 1: a drag's \"by\" is [x, y] and its \"over\" 1 frame or more" },
        { "{\"steps\":[{\"drag\":\"Map\",\"by\":[1,2],\"over\":0}]}", "step 1: a drag's \"by\" is [x, y]" },
        { "{\"steps\":[{\"click\":\"Map\",\"by\":[1,2]}]}", "step 1: \"by\" and \"over\" belong to a \"drag\"" },
        { "{\"steps\":[{\"frames\":1}]", "not JSON: " },
        { "{\"steps\":[{\"release\":\"uploads\"}]}", "step 1: \"release\" is \"downloads\"" },
        { "{\"steps\":[{\"release\":\"downloads\"},{\"frames\":1},{\"release\":\"downloads\"}]}", "step 3: the downloads are released once" },
    };

    /// <summary>
    /// Runs once per row of the table; a new rule in the parser is covered by adding a row there.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadPlans))]
    public void A_bad_plan_is_refused_with_what_is_wrong(string json, string error)
    {
        // A refusal is a null plan with the reason in the out parameter, not an exception.
        Assert.Null(TourPlan.Parse(json, out var message));
        Assert.StartsWith(error, message);
        // Holds for the JSON reader's own error text too, which some rows pass through.
        Assert.DoesNotContain('\n', message);
    }

    /// <summary>
    /// Compares each step's ToString with a fixed line, so a change to that wording breaks this
    /// test even when parsing is unchanged.
    /// </summary>
    [Fact]
    public void A_plan_reads_every_kind_of_step()
    {
        var plan = TourPlan.Parse("""
            {
              // Comments are allowed, for the reader of the plan.
              "frameBudget": 900, "strict": true,
              "steps": [
                {"wait": "/LoginView/Status", "text": "Logged in", "note": "signed in"},
                {"gone": "UIUpdateView", "budget": 50},
                {"click": "LoginView/EnterButton"},
                {"click": "GalleryView/HeroCell3", "hit": "GalleryView/Pages/ClickArear", "early": true},
                {"type": "ChatView/ChatInput", "text": "ab", "repeat": 3, "clear": true, "submit": true},
                {"drag": "MapView/Map", "by": [-400, 0.5], "over": 30},
                {"frames": 30},
                {"shot": "lobby"},
                {"log": "chat: sent"},
                {"release": "downloads"}
              ]
            }
            """, out var error);

        // Shows the parser's message if the plan is refused, which a plain null check would hide.
        Assert.True(plan != null, error);
        Assert.Equal(900, plan!.FrameBudget);
        Assert.True(plan.Strict);
        // The text shows values after parsing: the leading slash of "/LoginView/Status" is gone,
        // and "ab" with a repeat of 3 has become "ababab".
        Assert.Equal(
            ["wait LoginView/Status \"Logged in\" (signed in)", "gone UIUpdateView", "click LoginView/EnterButton", "click GalleryView/HeroCell3 through GalleryView/Pages/ClickArear early", "type ChatView/ChatInput (cleared) \"ababab\" + Enter", "drag MapView/Map by (-400,0.5)", "frames 30", "shot lobby", "log \"chat: sent\"", "release downloads"],
            plan.Steps.Select(s => s.ToString()));
        // Numbers start at 1 while the list is indexed from 0, so Steps[5] below is step 6, the
        // drag.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], plan.Steps.Select(s => s.Number));
        // True because of the release step at the end of the plan; nothing else in the JSON asks
        // for it.
        Assert.True(plan.HoldsDownloads);
        Assert.Equal((new System.Numerics.Vector2(-400, 0.5f), 30), (plan.Steps[5].By, plan.Steps[5].Over));
        // A step's own budget is kept apart from the plan's 900: the second step has its 50, and
        // the first, which gives none, stays null instead of taking the plan's value.
        Assert.Equal(50, plan.Steps[1].Budget);
        Assert.Null(plan.Steps[0].Budget);
    }

    /// <summary>
    /// Reads the real plan files, so a typing mistake in one shows up here without playing the
    /// tour.
    /// </summary>
    [Fact]
    public void Every_plan_beside_the_player_reads()
    {
        var plans = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "tours"), "*.json");
        // Also proves the folder was not empty, since the loop at the end would pass without
        // checking anything.
        Assert.Contains(plans, p => Path.GetFileName(p) == "tour.json");
        // The sample tour pictures the update's download, so it holds the files; the careless one holds nothing.
        Assert.True(TourPlan.Load(Program.DefaultTour).HoldsDownloads);
        Assert.False(TourPlan.Load(Path.Combine(AppContext.BaseDirectory, "tours", "bad-input.json")).HoldsDownloads);
        // Covers plan files added later as well, with no change to this test.
        foreach (var path in plans)
        {
            var plan = TourPlan.Load(path);
            Assert.NotEmpty(plan.Steps);
        }
    }
}
