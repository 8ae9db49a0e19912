using System.Text.Json;
using Marlo.Core;

namespace Marlo.Client.Tests;

/// <summary>The settings reader against the reflection-based serializer it replaced, on the same documents.</summary>
public sealed class ClientSettingsReaderTests
{
    public static TheoryData<string> Documents => new()
    {
        """{"stringKey":"s","resourceKey":"r","luaBytesKey":"l","httpPostKey":"p","contentPublicKey":"c","listServerLan":"a","listServerWan":"b","reportUrlLan":"x","reportUrlWan":"y","maxFrameBytes":77}""",
        // Left out: the defaults stay.
        """{}""",
        """{"httpPostKey":"only"}""",
        // Unknown members of any shape are skipped; names are exact; the last of a repeated name wins.
        """{"other":{"a":[1,{"b":null}]},"HttpPostKey":"wrong case","httpPostKey":"first","httpPostKey":"last"}""",
        // A null text is taken as null.
        """{"listServerLan":null,"maxFrameBytes":7}""",
        """null""",
        // Refused: wrong kinds, fractions, out of range, a root that is not an object, bad syntax.
        """{"httpPostKey":5}""",
        """{"httpPostKey":{"a":1}}""",
        """{"maxFrameBytes":"7"}""",
        """{"maxFrameBytes":1.5}""",
        """{"maxFrameBytes":3000000000}""",
        """{"maxFrameBytes":null}""",
        """["httpPostKey"]""",
        """ "text" """,
        """{"httpPostKey":"p",}""",
        """{"httpPostKey":"p"} // note""",
        """{"httpPostKey":"p"} {}""",
        """{"httpPostKey":"p\u0041"}""",
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Reads_each_document_as_the_serializer_did(string json)
    {
        ClientSettings? expected;
        try
        {
            expected = JsonSerializer.Deserialize<ClientSettings>(json);
        }
        catch (JsonException)
        {
            Assert.ThrowsAny<JsonException>(() => ClientSettingsReader.Read(json));
            return;
        }
        var read = ClientSettingsReader.Read(json);
        Assert.Equal(Fields(expected), Fields(read));
    }

    private static string?[]? Fields(ClientSettings? s) => s == null ? null :
    [
        s.strStringKey, s.strResKey, s.strLuaBytesKey, s.strHttpPostKey, s.strContentPublicKey, s.strListServerLan,
        s.strListServerWan, s.strReportUrlLan, s.strReportUrlWan, s.intMaxFrameBytes.ToString(System.Globalization.CultureInfo.InvariantCulture),
    ];
}
