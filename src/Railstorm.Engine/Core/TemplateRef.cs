using System.Text.Json;
using System.Text.Json.Serialization;

namespace Railstorm.Engine;

/// <summary>
/// A template named in data. Written in JSON as its name (or null for none) and resolved through the current
/// runtime's <see cref="TemplateRegistry"/> when used, so data loads before the builders are registered.
/// </summary>
[JsonConverter(typeof(Converter))]
public readonly struct TemplateRef : IEquatable<TemplateRef>
{
    private readonly string? _name;

    public TemplateRef(string? name) => _name = string.IsNullOrEmpty(name) ? null : name;

    public static TemplateRef None => default;

    /// <summary>The template's name; empty for none.</summary>
    public string Name => _name ?? "";

    public bool IsSet => _name is not null;

    /// <summary>The registered template; throws when none is set or none of that name is registered.</summary>
    public Template Template => IsSet
        ? Runtime.Current.Templates.Get(Name)
        : throw new InvalidOperationException("No template is named here.");

    /// <summary>The registered template building a <typeparamref name="T"/> on its root.</summary>
    public Template<T> Get<T>() where T : Component => IsSet
        ? Runtime.Current.Templates.Get<T>(Name)
        : throw new InvalidOperationException("No template is named here.");

    /// <summary>The registered template, or false when none is set or registered.</summary>
    public bool TryGet(out Template? template)
    {
        template = null;
        return IsSet && Runtime.Current.Templates.TryGet(Name, out template);
    }

    public bool Equals(TemplateRef other) => string.Equals(_name, other._name, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is TemplateRef other && Equals(other);
    public override int GetHashCode() => _name is null ? 0 : StringComparer.Ordinal.GetHashCode(_name);
    public static bool operator ==(TemplateRef left, TemplateRef right) => left.Equals(right);
    public static bool operator !=(TemplateRef left, TemplateRef right) => !left.Equals(right);
    public override string ToString() => IsSet ? Name : "(none)";

    private sealed class Converter : JsonConverter<TemplateRef>
    {
        public override TemplateRef Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => None,
                JsonTokenType.String => new TemplateRef(reader.GetString()),
                _ => throw new JsonException($"A template is named by a string, not by {reader.TokenType}."),
            };

        public override void Write(Utf8JsonWriter writer, TemplateRef value, JsonSerializerOptions options)
        {
            if (value.IsSet) writer.WriteStringValue(value.Name);
            else writer.WriteNullValue();
        }
    }
}
