/*
 * Checks that ResourceRegistry keeps loader functions by name, runs one on first request and then
 * hands out the stored result. The counters in the loaders show when and how often they run.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Core;

public sealed class ResourceRegistryTests
{
    [Fact]
    public void Texts_and_pictures_load_once_on_first_use_and_unknown_names_give_null()
    {
        using var resources = new ResourceRegistry();
        int textLoads = 0, pictureLoads = 0;
        resources.AddText("terms", () => { textLoads++; return "規約"; });
        resources.AddPicture("icon", () => { pictureLoads++; return new Texture(2, 2); });

        // Adding loads nothing; the sum would be above 0 if either loader had run.
        Assert.Equal(0, textLoads + pictureLoads);
        Assert.Equal("規約", resources.LoadText("terms"));
        Assert.Equal("規約", resources.LoadText("terms"));
        // Compares references, so both calls must return the same Texture, not an equal one.
        Assert.Same(resources.LoadPicture("icon"), resources.LoadPicture("icon"));

        Assert.Equal(1, textLoads);
        Assert.Equal(1, pictureLoads);
        Assert.Null(resources.LoadText("missing"));
        Assert.Null(resources.LoadPicture("missing"));
    }

    [Fact]
    public void Registering_a_text_again_replaces_what_was_loaded()
    {
        using var resources = new ResourceRegistry();
        resources.AddText("terms", () => "old");
        // Loading first matters: it stores "old", which the second AddText then has to discard.
        Assert.Equal("old", resources.LoadText("terms"));

        resources.AddText("terms", () => "new");

        Assert.Equal("new", resources.LoadText("terms"));
    }
}
