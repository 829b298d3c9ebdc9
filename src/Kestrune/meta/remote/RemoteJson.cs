using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrune.Meta.Remote;

/// <summary>
/// Reads the server's JSON files into records: keys are the records' field names (case as written),
/// unknown keys are skipped, enumerations may be given by number or by name.
/// </summary>
public static class RemoteJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new JsonStringEnumConverter() },
        MaxDepth = 32,
    };

    /// <summary>The parsed record, or false with the reason when the text is not such a record (or is "null").</summary>
    public static bool TryParse<T>(string text, out T value, out string error) where T : class
    {
        value = null!;
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(text, Options);
            if (parsed == null)
            {
                error = "it holds nothing";
                return false;
            }
            value = parsed;
            error = "";
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
        catch (NotSupportedException ex)
        {
            error = ex.Message;
            return false;
        }
    }
}
