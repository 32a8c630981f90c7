using Quelmora.Engine.Platform.Java;

namespace Quelmora.Library.Web.WebView;

public sealed partial class WebViewObject
{
    /// <summary>One instance method of the plug-in's Java object, with the argument kinds sent; every one returns nothing.</summary>
    internal sealed class JavaMethod
    {
        private readonly JavaValueKind[] _arguments;

        public JavaMethod(string method, params JavaValueKind[] arguments)
        {
            Method = method;
            _arguments = arguments;
        }

        public string Method { get; }

        public IReadOnlyList<JavaValueKind> Arguments => _arguments;

        /// <summary>Fails loudly when <paramref name="args"/> are not of the kinds this method takes, in order.</summary>
        public void Check(ReadOnlySpan<JavaValue> args)
        {
            bool ok = args.Length == _arguments.Length;
            for (int i = 0; ok && i < args.Length; i++)
                ok = args[i].Kind == _arguments[i];
            if (!ok)
                throw new InvalidOperationException($"{Method} is called with arguments its table entry does not list.");
        }

        /// <summary>"SetMargins(Int, Int, Int, Int)".</summary>
        public override string ToString() => $"{Method}({string.Join(", ", _arguments)})";
    }
}
