/*
 * Checks that ResourceRegistry converts a registered file to the type asked for, while an object
 * registered from code is served only as its own type.
 */
using System.Text;
using Railstorm.Engine;

namespace Railstorm.Tests.Engine.Storage;

public sealed class ResourceRegistryTests
{
    public sealed class Config
    {
        /// <summary>
        /// Named to match the JSON key exactly.
        /// </summary>
        public int level;
    }

    [Fact]
    public void A_file_loads_as_each_type_asked_for_whatever_was_asked_before()
    {
        var registry = new ResourceRegistry();
        // The factory opens a new stream on each call, so one load cannot leave the next at the
        // end of the data.
        registry.RegisterFile("Config", () => new MemoryStream(Encoding.UTF8.GetBytes("{ \"level\": 4 }")));
        registry.Register("Made", () => new Config { level = 7 });

        Assert.Contains("level", registry.Load<string>("Config"), StringComparison.Ordinal);
        Assert.NotNull(registry.Load<byte[]>("Config"));
        var config = registry.Load<Config>("Config");
        Assert.Equal(4, config!.level);
        // A repeated load of the same type returns the same instance.
        Assert.Same(config, registry.Load<Config>("Config"));

        // An object made in code is what it is: asked for as another type it reads as none.
        Assert.Null(registry.Load<string>("Made"));
        Assert.Equal(7, registry.Load<Config>("Made")!.level);
        Assert.Null(registry.Load<Config>("Missing"));
    }
}
