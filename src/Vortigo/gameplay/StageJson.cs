/*
 * Turns a named text resource into a record of type T. Failures inside the try, from a missing
 * resource to malformed JSON, end in the one catch, so the caller gets false, a null record and a
 * logged error instead of an exception.
 */
using System.Text.Json;
using Vortigo.Engine;
using Vortigo.Engine.Platform;

namespace Vortigo.Gameplay;

/// <summary>Reads the world's data records from text resources (keys are field names, case counts).</summary>
internal static class StageJson
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, and the records keep their
    /// data in fields.
    /// </summary>
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static bool LoadFromResource<T>(string resource, out T? data) where T : class
    {
        data = null;
        try
        {
            if (!GameEngine.Current.Resources.TryLoad(resource, out var text, out var error))
                throw new FileNotFoundException(error);
            // The JSON literal null deserializes to null without an error; throwing here keeps
            // true paired with a non-null record.
            data = JsonSerializer.Deserialize<T>(text, options) ?? throw new JsonException("the file holds no record");
            return true;
        }
        catch (Exception e)
        {
            Log.Error("-[QVCORE] JsonUtils: Error reading Resource file. Resource file: " + resource + ". Error: " + e.Message);
            data = null;
            return false;
        }
    }
}
