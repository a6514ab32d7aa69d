using PimboJigsaw.Desktop.Window;
using Raylib_cs;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>
/// The windowing layer's functions found in the window library's symbol table (only its tables
/// are read): they match the loaded library, and a file that is no ELF file or is cut short is
/// refused, never misread.
/// </summary>
public class ElfSymbolsTests
{
    private static string Library => ButtonEvents.LoadedLibrary().path ?? throw new InvalidOperationException("the window library is not loaded");

    [Fact]
    public void TheWindowingLayersFunctionsAreFoundWhereTheLoadedLibraryHasThem()
    {
        var found = ElfSymbols.Read(Library, ["InitWindow", "glfwInit", "glfwGetCursorPos", "glfwSetMouseButtonCallback", "NoSuchFunction"]);
        Assert.Equal(["InitWindow", "glfwGetCursorPos", "glfwInit", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        // The exported function sits where the table says, in the library this process loaded.
        var (path, loadBase) = ButtonEvents.LoadedLibrary();
        Assert.NotNull(path);
        var init = System.Runtime.InteropServices.NativeLibrary.GetExport(System.Runtime.InteropServices.NativeLibrary.Load(path), "InitWindow");
        Assert.Equal(init, loadBase + (nint)ElfSymbols.Read(path, ["InitWindow"])["InitWindow"]);
        Assert.Equal(found["InitWindow"], ElfSymbols.Read(path, ["InitWindow"])["InitWindow"]);
    }

    [Fact]
    public void AFileThatIsNoElfFileOrIsCutShortIsRefused()
    {
        var dir = Directory.CreateTempSubdirectory("pimbo-elf-").FullName;
        try
        {
            var bytes = File.ReadAllBytes(Library);
            var cases = new (string name, byte[] content)[]
            {
                ("empty", []),
                ("header only, cut", bytes[..40]),
                ("a picture", [0x89, (byte)'P', (byte)'N', (byte)'G', .. new byte[200]]),
                ("without the end of its section table", bytes[..(bytes.Length - 200)]),
                ("cut short", bytes[..(bytes.Length * 19 / 20)]),
                ("a symbol table said to run past the end", SymbolTableTooLong(bytes)),
            };
            foreach (var (name, content) in cases)
            {
                var file = Path.Combine(dir, name);
                File.WriteAllBytes(file, content);
                Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(file, ["InitWindow"]));
            }
            Assert.ThrowsAny<IOException>(() => ElfSymbols.Read(Path.Combine(dir, "missing"), ["InitWindow"]));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The file with its symbol table's size in the section table made larger than the file.</summary>
    private static byte[] SymbolTableTooLong(byte[] elf)
    {
        var copy = (byte[])elf.Clone();
        var shoff = (int)BitConverter.ToUInt64(copy, 0x28);
        int size = BitConverter.ToUInt16(copy, 0x3A), count = BitConverter.ToUInt16(copy, 0x3C);
        for (var i = 0; i < count; i++)
        {
            var at = shoff + i * size;
            if (BitConverter.ToUInt32(copy, at + 4) != 2) continue;
            BitConverter.GetBytes((ulong)copy.Length).CopyTo(copy, at + 32);
            return copy;
        }
        throw new InvalidOperationException("the window library has no symbol table");
    }
}
