using Quelmora.Engine.Ui;

namespace Quelmora.Library.Movies.Confirm;

public sealed partial class MovieConfirm
{
    /// <summary>The window's place for one player of the match: the name and the cast picture.</summary>
    public sealed class CastInfoUI
    {
        public CastInfoUI(Label name, Image image)
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(image);
            this.name = name;
            this.image = image;
        }

        public Label name { get; }

        public Image image { get; }
    }
}
