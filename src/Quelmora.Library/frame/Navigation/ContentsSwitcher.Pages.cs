using Quelmora.Engine.Core;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Navigation;

public sealed partial class ContentsSwitcher
{
    /// <summary>The content objects built so far, indexed by <see cref="MainContentsID"/>; reserved entries stay empty.</summary>
    private GameObject?[] _contents = [];

    /// <summary>The builders of the contents not built yet, indexed like <see cref="_contents"/>.</summary>
    private Func<GameObject>?[] _builders = [];

    /// <summary>The contents still to be built after the first frame, in the order they are built, one per frame.</summary>
    private readonly Queue<MainContentsID> _buildQueue = [];

    private bool _firstTickDone;

    /// <summary>
    /// Hands over the scene's contents: <paramref name="subContents"/>, shown beside them for the whole scene, and a
    /// builder for each content. The first content (the main menu) is built now; the others are built hidden, one
    /// per frame after the first, in the order given, or at once when they are asked for first. Called once, by the
    /// scene's builder.
    /// </summary>
    /// <exception cref="ArgumentException">A content is given twice, or an id is not a content's.</exception>
    public void Bind(GameObject subContents, IReadOnlyList<(MainContentsID Id, Func<GameObject> Build)> contents)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(subContents);
        ArgumentNullException.ThrowIfNull(contents);
        int count = contents.Count == 0 ? 0 : contents.Max(c => (int)c.Id) + 1;
        var builders = new Func<GameObject>?[count];
        foreach (var (id, build) in contents)
        {
            ArgumentNullException.ThrowIfNull(build);
            if (id < 0)
                throw new ArgumentException($"{id} is not a content.", nameof(contents));
            if (builders[(int)id] != null)
                throw new ArgumentException($"{id} is given twice.", nameof(contents));
            builders[(int)id] = build;
        }
        _subContents = subContents;
        _builders = builders;
        _contents = new GameObject?[count];
        foreach (var (id, _) in contents)
        {
            if (id != _activeContentNo)
                _buildQueue.Enqueue(id);
        }
        _bound = true;
        // Shown from the first frame: built in the scene's own batch, like everything else the scene starts with.
        if (ContentIndex(_activeContentNo) is int first && _builders[first] is { } buildFirst)
        {
            _builders[first] = null;
            _contents[first] = buildFirst();
        }
    }

    /// <summary>The content object of <paramref name="id"/>, built now (hidden) when it has not been yet; null for an id without a content.</summary>
    public GameObject? GetContent(MainContentsID id) => ContentOf(id);

    /// <summary>How many contents are still to be built.</summary>
    internal int PendingContents => _builders.Count(b => b != null);

    private GameObject? ContentOf(MainContentsID id)
    {
        if (ContentIndex(id) is not int index)
            return null;
        if (_contents[index] == null && _builders[index] is { } build && !GameObject.IsDestroying)
            _contents[index] = BuildHidden(index, build);
        return _contents[index];
    }

    private int? ContentIndex(MainContentsID id)
    {
        int index = (int)id;
        return index >= 0 && index < _contents.Length ? index : null;
    }

    // Builds in a batch of its own and hides the content before the batch ends, so its components are created when
    // it is first shown, as those of a content that starts hidden are.
    private GameObject BuildHidden(int index, Func<GameObject> build)
    {
        // Taken first: a builder that asks for its own content does not build it twice.
        _builders[index] = null;
        using (Runtime.BeginBatch())
        {
            var content = build();
            content.SetActive(false);
            return content;
        }
    }

    // After the first frame, one content per frame while no slide runs, so no frame builds more than one.
    private void BuildNextContent()
    {
        if (!_firstTickDone)
        {
            _firstTickDone = true;
            return;
        }
        while (_buildQueue.TryDequeue(out var id))
        {
            int index = (int)id;
            if (_contents[index] == null && _builders[index] is { } build)
            {
                _contents[index] = BuildHidden(index, build);
                return;
            }
        }
    }
}
