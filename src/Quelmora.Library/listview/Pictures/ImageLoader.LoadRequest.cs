using Quelmora.Engine.Net;
using Quelmora.Engine.Rendering;

namespace Quelmora.Library.ListView.Pictures;

public sealed partial class ImageLoader
{
    /// <summary>The load of one address, kept for the whole run.</summary>
    public sealed class LoadRequest
    {
        internal LoadRequest(HttpTransfer transfer) => Transfer = transfer;

        public State state { get; internal set; } = State.LoadStart;

        /// <summary>The finished request, set when <see cref="state"/> becomes <see cref="State.Loaded"/>; it holds the error, if any.</summary>
        public HttpTransfer? www { get; internal set; }

        /// <summary>The running request, from the start on.</summary>
        internal HttpTransfer Transfer { get; }

        /// <summary>The picture made from the download on the frame thread; null for a failed download.</summary>
        internal Texture? Picture { get; set; }

        /// <summary>True once loaded with an error (the error picture stands in for it).</summary>
        internal bool Failed => state == State.Loaded && Picture == null;
    }
}
