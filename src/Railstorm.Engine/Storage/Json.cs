/*
 * Serialises and parses JSON through two shared option sets that differ only in indentation, so
 * text written with either one reads back through the compact one.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Railstorm.Engine;

/// <summary>JSON of plain records: public fields (and properties) by their own names.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Compact = Create(indented: false);
    public static readonly JsonSerializerOptions Indented = Create(indented: true);

    /// <summary>
    /// Reading is lenient: comments, trailing commas and quoted numbers such as "5" are accepted.
    /// NaN and the infinities travel as quoted names, and enums are written by name.
    /// </summary>
    private static JsonSerializerOptions Create(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string ToJson<T>(T value, bool prettyPrint = false) =>
        JsonSerializer.Serialize(value, prettyPrint ? Indented : Compact);

    /// <summary>
    /// Gives null for the JSON literal null; malformed text throws JsonException.
    /// </summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Compact);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Compact);
}
