/*
 * Checks two parts of window input handling: the bounded queue that holds inputs between frames,
 * and the lookup of function symbols in an ELF library. The queue test overfills it and reads back
 * what survived. The library tests load the real native library, find its file and load address
 * from one exported function, then look up names in that file, with a plain text file as the
 * negative case.
 */
using System.Runtime.InteropServices;
using AnvilRider.Platform.Raylib.Input;

namespace AnvilRider.Tests.Platform.Raylib;

public class WindowInputTests
{
    [Fact]
    public void A_full_queue_gives_up_pointer_moves_first_and_keeps_every_press_in_order()
    {
        var queue = new WindowInputQueue();
        queue.Add(new WindowInput(WindowInputKind.PointerPress, 1, 1));
        // With the press before it, this loop already offers one input more than fits; the release
        // and the key bring the total to CAPACITY + 3. Three must go, and since the press, release
        // and key all survive, the three dropped are moves.
        for (int i = 0; i < WindowInputQueue.CAPACITY; i++) queue.Add(new WindowInput(WindowInputKind.PointerMove, i, i));
        queue.Add(new WindowInput(WindowInputKind.PointerRelease, 2, 2));
        queue.Add(new WindowInput(WindowInputKind.KeyPress, 0, 0, 32));

        Assert.Equal(WindowInputQueue.CAPACITY, queue.Count);
        Assert.Equal(3, queue.Dropped);
        Assert.Equal(WindowInputKind.PointerPress, queue[0].Kind);
        Assert.Equal(WindowInputKind.PointerRelease, queue[queue.Count - 2].Kind);
        Assert.Equal(32, queue[queue.Count - 1].Key);
    }

    /// <summary>
    /// Every click shorter than a frame depends on the drawing library's symbol table naming its windowing
    /// functions: a package update that strips it would silently bring the lost clicks back.
    /// </summary>
    [SkippableFact]
    public void The_shipped_drawing_library_names_the_window_callbacks_where_they_are_loaded()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64, "The callbacks are found in the Linux x64 library.");
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var initWindow = NativeLibrary.GetExport(library, "InitWindow");
        Assert.True(ElfSymbols.TryFindLoadedObject(initWindow, out var path, out var loadAddress), "The loaded library's file was not found.");

        var names = new[] { "InitWindow", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetCursorEnterCallback", "glfwSetWindowFocusCallback", "glfwSetKeyCallback", "glfwGetCursorPos", "glfwPostEmptyEvent" };
        var found = ElfSymbols.FindFunctions(path, names);

        Assert.Equal(names.OrderBy(n => n), found.Keys.OrderBy(n => n));
        // A symbol's value in the file is relative to where the library is loaded, so adding the
        // load address must give the address the runtime loader returned.
        Assert.Equal(initWindow, loadAddress + (nint)found["InitWindow"]);
    }

    [Fact]
    public void A_file_that_is_not_a_shared_library_has_no_functions()
    {
        string path = Path.GetTempFileName();
        try
        {
            // The text exceeds the 64 bytes of a 64-bit ELF header, so the empty result cannot
            // come from the file being too short.
            File.WriteAllText(path, "not an ELF file at all, but long enough to have a header's worth of bytes in it");
            Assert.Empty(ElfSymbols.FindFunctions(path, new[] { "glfwPostEmptyEvent" }));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
