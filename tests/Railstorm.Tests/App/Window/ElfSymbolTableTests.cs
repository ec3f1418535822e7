/*
 * Looks up function names in the symbol table of the Linux raylib library that sits beside the
 * tests, and checks that unusable input gives null instead of an exception. The same list of
 * wanted names serves each test.
 */
using Railstorm.App.Window;

namespace Railstorm.Tests.App.Window;

public sealed class ElfSymbolTableTests
{
    /// <summary>
    /// The last name is deliberately absent from the library, to show that a failed lookup returns
    /// false without spoiling the others.
    /// </summary>
    private static readonly string[] s_wanted = ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext", "noSuchFunction"];

    private static string ShippedRaylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_holds_the_window_library_functions_the_input_hooks_need()
    {
        var table = ElfSymbolTable.TryRead(ShippedRaylib, s_wanted);
        Assert.NotNull(table);
        Assert.True(table.TryGetFunction("InitWindow", out ulong exported));
        Assert.True(table.TryGetFunction("glfwSetMouseButtonCallback", out ulong mouse));
        Assert.True(table.TryGetFunction("glfwSetKeyCallback", out ulong key));
        Assert.True(table.TryGetFunction("glfwGetCurrentContext", out _));
        // Three distinct values show that each name got its own address, not one shared result.
        Assert.Equal(3, new HashSet<ulong> { exported, mouse, key }.Count);
        Assert.False(table.TryGetFunction("noSuchFunction", out _));
        // Only what was asked for is kept.
        Assert.Equal(4, table.Count);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("truncated")]
    [InlineData("sections out of the file")]
    public void Files_that_are_not_whole_elf_files_read_as_nothing(string kind)
    {
        // Damaged cases start from the real library: the first 4096 bytes keep a valid beginning
        // but lose the rest, while Corrupt keeps the full length and changes one header field.
        byte[] elf = File.ReadAllBytes(ShippedRaylib);
        byte[] bytes = kind switch
        {
            "empty" => [],
            "text" => "#!/bin/sh\necho not a library\n"u8.ToArray(),
            "truncated" => elf[..4096],
            _ => Corrupt(elf),
        };
        Assert.Null(ElfSymbolTable.TryParse(bytes, s_wanted));
    }

    [Fact]
    public void A_missing_file_reads_as_nothing() =>
        Assert.Null(ElfSymbolTable.TryRead(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".so"), s_wanted));

    private static byte[] Corrupt(byte[] elf)
    {
        // Works on a clone, so the caller's array stays intact.
        var copy = (byte[])elf.Clone();
        // Section headers said to start past the end of the file.
        BitConverter.TryWriteBytes(copy.AsSpan(0x28), (ulong)copy.Length);
        return copy;
    }
}
