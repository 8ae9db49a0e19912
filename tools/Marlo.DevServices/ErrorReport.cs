namespace Marlo.DevServices;

/// <summary>One client error report as the endpoint received it: the form fields in order.</summary>
public sealed record ErrorReport(DateTimeOffset ReceivedAt, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string? this[string name]
    {
        get
        {
            foreach (var (key, value) in Fields)
            {
                if (key == name)
                {
                    return value;
                }
            }
            return null;
        }
    }

    /// <summary>Parses an application/x-www-form-urlencoded body, keeping field order and empty values.</summary>
    public static ErrorReport Parse(string body, DateTimeOffset receivedAt)
    {
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? string.Empty : pair[(eq + 1)..];
            fields.Add(new(Unescape(key), Unescape(value)));
        }
        return new ErrorReport(receivedAt, fields);
    }

    private static string Unescape(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));
}
