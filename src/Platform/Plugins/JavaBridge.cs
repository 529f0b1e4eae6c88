namespace Platform;

/// <summary>A failure raised by a plugin object, as the Android bridge passes it on.</summary>
public sealed class JavaException : Exception
{
    public JavaException()
    {
    }

    public JavaException(string message)
        : base(message)
    {
    }

    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// An object of the device side reached through the Android bridge: methods are called by name with
/// boxed arguments. Disposing releases the bridge reference.
/// </summary>
public abstract class JavaObject : IDisposable
{
    protected JavaObject(string className) => ClassName = className;

    public string ClassName { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Calls <paramref name="method"/>; the call is recorded and may be told to fail (<see cref="JavaBridge.FailOn"/>).</summary>
    public object? Call(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        ObjectDisposedException.ThrowIf(IsReleased, this);
        JavaBridge.Record(ClassName, method, args);
        JavaBridge.ThrowIfTold(ClassName, method);
        return Invoke(method, args);
    }

    public void Dispose()
    {
        if (!IsReleased)
        {
            IsReleased = true;
            JavaBridge.Record(ClassName, JavaBridge.ReleaseCall, []);
            Release();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Does the work of <paramref name="method"/>; an unknown method is a bridge failure.</summary>
    protected abstract object? Invoke(string method, object?[] args);

    protected virtual void Release()
    {
    }

    protected JavaException NoSuchMethod(string method) => new($"No method {method} on {ClassName}.");
}

/// <summary>One call that went over the bridge.</summary>
public sealed record JavaCall(string ClassName, string Method, IReadOnlyList<object?> Args);

/// <summary>
/// The Android bridge: creates device-side objects by class name, reads static fields, records every
/// call in order and can be told to make a method fail. The platform registers its plugin stand-ins
/// (the PDF writer, the sharer, the engine's main class); tests may register others.
/// </summary>
public static class JavaBridge
{
    /// <summary>The name recorded when an object is released.</summary>
    public const string ReleaseCall = "<release>";

    /// <summary>The name recorded when an object is created.</summary>
    public const string ConstructorCall = "<init>";

    /// <summary>The engine's Android main class, holding the current activity.</summary>
    public const string EngineMainClass = "com.platform.engine.PlayerActivity";

    private const int CallLogCapacity = 10000;
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Func<object?[], JavaObject>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, string), string> Failures = [];
    private static readonly List<JavaCall> CallLog = [];

    static JavaBridge()
    {
        ResetHooks.Register("Platform.JavaBridge", Reset);
        RegisterDefaults();
    }

    /// <summary>Every call so far, oldest first (creations, methods, releases).</summary>
    public static IReadOnlyList<JavaCall> Calls
    {
        get
        {
            lock (Gate)
            {
                return [.. CallLog];
            }
        }
    }

    /// <summary>Makes <paramref name="className"/> creatable with <paramref name="factory"/>.</summary>
    public static void Register(string className, Func<object?[], JavaObject> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            Factories[className] = factory;
        }
    }

    /// <summary>A new object of <paramref name="className"/> built with <paramref name="args"/>.</summary>
    public static JavaObject Create(string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        Func<object?[], JavaObject>? factory;
        lock (Gate)
        {
            Factories.TryGetValue(className, out factory);
        }

        Record(className, ConstructorCall, args);
        if (factory is null)
        {
            throw new JavaException($"Class not found: {className}");
        }

        ThrowIfTold(className, ConstructorCall);
        return factory(args);
    }

    /// <summary>A static field: only the engine main class's "currentActivity" exists.</summary>
    public static JavaObject GetStatic(string className, string field)
    {
        Record(className, "get " + field, []);
        if (className == EngineMainClass && field == "currentActivity")
        {
            return new ActivityObject();
        }

        throw new JavaException($"No static field {field} on {className}.");
    }

    /// <summary>From now on, calling <paramref name="method"/> on <paramref name="className"/> throws with <paramref name="message"/>.</summary>
    public static void FailOn(string className, string method, string message = "plugin failure")
    {
        lock (Gate)
        {
            Failures[(className, method)] = message;
        }
    }

    /// <summary>Forgets the failures told so far.</summary>
    public static void ClearFailures()
    {
        lock (Gate)
        {
            Failures.Clear();
        }
    }

    /// <summary>The calls made on <paramref name="className"/>, as method names in order.</summary>
    public static IReadOnlyList<string> MethodsOf(string className) =>
        [.. Calls.Where(c => c.ClassName == className).Select(c => c.Method)];

    public static void Reset()
    {
        lock (Gate)
        {
            Failures.Clear();
            CallLog.Clear();
            Factories.Clear();
        }

        RegisterDefaults();
    }

    internal static void Record(string className, string method, object?[] args)
    {
        lock (Gate)
        {
            if (CallLog.Count >= CallLogCapacity)
            {
                CallLog.RemoveRange(0, CallLogCapacity / 2);
            }

            CallLog.Add(new JavaCall(className, method, [.. args]));
        }
    }

    internal static void ThrowIfTold(string className, string method)
    {
        string? message;
        lock (Gate)
        {
            Failures.TryGetValue((className, method), out message);
        }

        if (message is not null)
        {
            throw new JavaException(message);
        }
    }

    private static void RegisterDefaults()
    {
        Register(PdfWriterPlugin.JavaClass, _ => new PdfWriterPlugin());
        Register(SharePlugin.JavaClass, args => new SharePlugin(args));
    }

    private sealed class ActivityObject() : JavaObject("android.app.Activity")
    {
        protected override object? Invoke(string method, object?[] args) =>
            method == "getApplicationContext" ? new ContextObject() : throw NoSuchMethod(method);
    }

    private sealed class ContextObject() : JavaObject("android.content.Context")
    {
        protected override object? Invoke(string method, object?[] args) => throw NoSuchMethod(method);
    }
}
