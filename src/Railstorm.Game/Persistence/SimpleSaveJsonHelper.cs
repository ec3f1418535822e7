using Railstorm.Engine;

namespace SimpleSave;

/// <summary>JSON of single records and of arrays carried in a wrapper object with the one member "Items".</summary>
public static class SimpleSaveJsonHelper
{
    public static string ToJson<T>(T json) => Json.ToJson(json);

    public static T? FromJson<T>(string json) => Json.FromJson<T>(json);

    public static string ToJsonArray<T>(T[] array) => ToJsonArray(array, false);

    public static string ToJsonArray<T>(T[] array, bool prettyPrint) => Json.ToJson(new Wrapper<T> { Items = array }, prettyPrint);

    public static T[]? FromJsonArray<T>(string json) => Json.FromJson<Wrapper<T>>("{\"Items\":" + json + "}")?.Items;

    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
