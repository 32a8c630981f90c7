using Quelmora.Engine.Platform.Java;

namespace Quelmora.Library.Device;

public sealed partial class NativePlugin_Android
{
    /// <summary>
    /// One Java call of the Android form: the class it goes to, whether it is made on the class or on the class's
    /// singleton object, the method, the argument kinds sent and the result kind asked for.
    /// </summary>
    internal sealed class JavaOperation
    {
        private readonly JavaValueKind[] _arguments;

        public JavaOperation(Function target, bool onInstance, string method, JavaValueKind result, params JavaValueKind[] arguments)
        {
            Target = target;
            OnInstance = onInstance;
            Method = method;
            Result = result;
            _arguments = arguments;
        }

        public Function Target { get; }

        /// <summary>True for a call on the singleton object that the class's "instance" returns.</summary>
        public bool OnInstance { get; }

        public string Method { get; }

        public JavaValueKind Result { get; }

        public IReadOnlyList<JavaValueKind> Arguments => _arguments;

        /// <summary>The full Java name of <see cref="Target"/>.</summary>
        public string ClassName => JavaClassName(Target);

        /// <summary>True when <paramref name="args"/> are of the kinds this call sends, in order.</summary>
        public bool Accepts(ReadOnlySpan<JavaValue> args)
        {
            if (args.Length != _arguments.Length)
                return false;
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i].Kind != _arguments[i])
                    return false;
            }
            return true;
        }

        /// <summary>"Common.showToast(String) : Void", "MovieDownloader#cancel(Long) : Void" for a call on the object.</summary>
        public override string ToString() =>
            $"{Target}{(OnInstance ? "#" : ".")}{Method}({string.Join(", ", _arguments)}) : {Result}";
    }
}
