using System.Text.Json;
using System.Text.Json.Serialization;
using Railstorm.Engine.Ui;

namespace Railstorm.Engine;

/// <summary>
/// A sprite named in data. Written in JSON as its name (or null for none) and resolved as a packaged resource of
/// that name when drawn, so data loads before the pictures are made.
/// </summary>
[JsonConverter(typeof(Converter))]
public readonly struct SpriteRef : IEquatable<SpriteRef>
{
    private readonly string? _name;

    public SpriteRef(string? name) => _name = string.IsNullOrEmpty(name) ? null : name;

    public static SpriteRef None => default;

    /// <summary>The sprite's name; empty for none.</summary>
    public string Name => _name ?? "";

    public bool IsSet => _name is not null;

    /// <summary>The packaged sprite of this name; null when none is set or found.</summary>
    public Sprite? Sprite => Resolve<Sprite>();

    /// <summary>The packaged resource of this name as a <typeparamref name="T"/>; null when none is set or found.</summary>
    public T? Resolve<T>() where T : class => IsSet ? Resources.Load<T>(Name) : null;

    public bool Equals(SpriteRef other) => string.Equals(_name, other._name, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is SpriteRef other && Equals(other);
    public override int GetHashCode() => _name is null ? 0 : StringComparer.Ordinal.GetHashCode(_name);
    public static bool operator ==(SpriteRef left, SpriteRef right) => left.Equals(right);
    public static bool operator !=(SpriteRef left, SpriteRef right) => !left.Equals(right);
    public override string ToString() => IsSet ? Name : "(none)";

    private sealed class Converter : JsonConverter<SpriteRef>
    {
        public override SpriteRef Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => None,
                JsonTokenType.String => new SpriteRef(reader.GetString()),
                _ => throw new JsonException($"A sprite is named by a string, not by {reader.TokenType}."),
            };

        public override void Write(Utf8JsonWriter writer, SpriteRef value, JsonSerializerOptions options)
        {
            if (value.IsSet) writer.WriteStringValue(value.Name);
            else writer.WriteNullValue();
        }
    }
}
