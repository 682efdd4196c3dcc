/*
 * Gives the renderer static, typed access to OpenGL through function pointers that Load fills once
 * and the thin wrappers then call. The wrappers act on GL's current state, so bindings, the active
 * texture unit and the program in use must be set before the call that relies on them, and they
 * stay set afterwards. On top of these sit a few helpers: BuildProgram compiles and links shaders
 * or throws with the log, DepthOnlyTarget makes a depth texture with its framebuffer, and
 * BlitColor and ReadPixels move finished images. Object names are plain numbers, and whoever
 * generates one must delete it.
 */
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Trelka.Desktop;

/// <summary>
/// The OpenGL 3.3 calls the renderer makes directly. raylib loads GL through its own loader and
/// exports the loaded entry points as <c>glad_gl*</c> variables; reading them after the window opens
/// gives exactly the functions of raylib's context, so our calls and raylib's share one GL state.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// Separate bits, so they can be combined with | in one Clear call: colour and depth together
    /// are 0x4100.
    /// </summary>
    public const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400, ColorBufferBit = 0x4000;
    public const uint Triangles = 0x0004;
    public const uint Never = 0x0200, Less = 0x0201, Lequal = 0x0203;
    public const uint Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303;
    public const uint FuncAdd = 0x8006;
    public const uint Front = 0x0404, Back = 0x0405, Cw = 0x0900, Ccw = 0x0901;
    public const uint CullFaceCap = 0x0B44, DepthTest = 0x0B71, Blend = 0x0BE2, ScissorTest = 0x0C11, PolygonOffsetFill = 0x8037;
    public const uint Multisample = 0x809D;
    public const uint Texture2D = 0x0DE1, Texture0 = 0x84C0;
    public const uint TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    /// <summary>
    /// Typed int, unlike the names above, because glTexParameteri takes its value as a signed
    /// integer.
    /// </summary>
    public const int Nearest = 0x2600, Linear = 0x2601, LinearMipmapLinear = 0x2703, Repeat = 0x2901, ClampToEdge = 0x812F;
    public const uint TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    /// <summary>
    /// Typed int to suit glTexImage2D's internal format argument; RenderbufferStorage casts them to
    /// uint for its own calls.
    /// </summary>
    public const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, Depth24Stencil8 = 0x88F0, R8 = 0x8229;
    public const uint Rgba = 0x1908, Red = 0x1903, DepthComponent = 0x1902, UnsignedByte = 0x1401, Float = 0x1406, UnsignedInt = 0x1405;
    public const uint UnpackAlignment = 0x0CF5, PackAlignment = 0x0D05;
    public const uint ArrayBuffer = 0x8892, ElementArrayBuffer = 0x8893, StaticDraw = 0x88E4, DynamicDraw = 0x88E8, StreamDraw = 0x88E0;
    public const uint VertexShader = 0x8B31, FragmentShader = 0x8B30, CompileStatus = 0x8B81, LinkStatus = 0x8B82;
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, DepthStencilAttachment = 0x821A;
    public const uint FramebufferComplete = 0x8CD5;
    /// <summary>
    /// Passed to DrawBuffer and ReadBuffer to select no colour buffer at all.
    /// </summary>
    public const uint None = 0;

    /// <summary>
    /// These pointers are null until Load has run, and calling through a null one crashes the
    /// process instead of throwing a useful exception. Each type must match the native function's
    /// parameters exactly, since nothing checks it at run time.
    /// </summary>
    private static delegate* unmanaged<uint, void> enable, disable, clearFn, useProgram, bindVertexArray, activeTexture, depthFunc, cullFace, frontFace, compileShader, linkProgram, deleteShader, deleteProgram, generateMipmap;
    /// <summary>
    /// GL's boolean is one byte, so flags are declared as byte and converted from bool before the
    /// call.
    /// </summary>
    private static delegate* unmanaged<byte, void> depthMask;
    private static delegate* unmanaged<float, float, float, float, void> clearColor;
    private static delegate* unmanaged<double, void> clearDepth;
    private static delegate* unmanaged<int, int, int, int, void> viewport, scissor;
    private static delegate* unmanaged<uint, uint, uint, uint, void> blendFuncSeparate;
    private static delegate* unmanaged<uint, void> blendEquation, drawBuffer, readBuffer;
    private static delegate* unmanaged<byte, byte, byte, byte, void> colorMask;
    private static delegate* unmanaged<float, float, void> polygonOffset;
    private static delegate* unmanaged<int, uint*, void> genBuffers, deleteBuffers, genVertexArrays, deleteVertexArrays, genTextures, deleteTextures, genFramebuffers, deleteFramebuffers, genRenderbuffers, deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> bindBuffer, bindTexture, bindFramebuffer, bindRenderbuffer, attachShader;
    /// <summary>
    /// Sizes and offsets of buffers are pointer-sized in GL, hence nint and not int.
    /// </summary>
    private static delegate* unmanaged<uint, nint, void*, uint, void> bufferData;
    private static delegate* unmanaged<uint, nint, nint, void*, void> bufferSubData;
    private static delegate* unmanaged<uint, void> enableVertexAttribArray;
    private static delegate* unmanaged<uint, int, uint, byte, int, void*, void> vertexAttribPointer;
    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, uint> createShader;
    private static delegate* unmanaged<uint> createProgram;
    private static delegate* unmanaged<uint, int, byte**, int*, void> shaderSource;
    private static delegate* unmanaged<uint, uint, int*, void> getShaderiv, getProgramiv;
    private static delegate* unmanaged<uint, int, int*, byte*, void> getShaderInfoLog, getProgramInfoLog;
    private static delegate* unmanaged<uint, uint, byte*, void> bindAttribLocation;
    private static delegate* unmanaged<uint, byte*, int> getUniformLocation;
    private static delegate* unmanaged<int, int, void> uniform1i;
    private static delegate* unmanaged<int, float, void> uniform1f;
    private static delegate* unmanaged<int, float, float, void> uniform2f;
    private static delegate* unmanaged<int, float, float, float, void> uniform3f;
    private static delegate* unmanaged<int, float, float, float, float, void> uniform4f;
    private static delegate* unmanaged<int, int, byte, float*, void> uniformMatrix4fv;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;
    private static delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static delegate* unmanaged<uint, int, void> pixelStorei;
    private static delegate* unmanaged<uint, uint, uint, uint, int, void> framebufferTexture2D;
    private static delegate* unmanaged<uint, uint, uint, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> checkFramebufferStatus;
    private static delegate* unmanaged<uint, uint, int, int, void> renderbufferStorage;
    private static delegate* unmanaged<uint, int, uint, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    private static delegate* unmanaged<uint, int, uint, uint, void*, void> getTexImage;
    private static delegate* unmanaged<uint, int*, void> getIntegerv;
    private static delegate* unmanaged<void> finish;

    /// <summary>
    /// Becomes true only as the last step of Load, so a Load that throws halfway leaves it false
    /// and a later call starts again from the first function.
    /// </summary>
    public static bool Loaded { get; private set; }

    /// <summary>Reads raylib's loaded entry points; call once the window (and so the context) exists.</summary>
    public static void Load()
    {
        // Makes repeated calls harmless: the pointers found the first time are kept.
        if (Loaded)
            return;
        // Resolved on behalf of the Raylib assembly, so the name is searched for as that
        // assembly's own native imports are, with the default search paths.
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        // Turns a GL function name into its address: "glClear" looks up the export "glad_glClear".
        // A missing export makes GetExport throw.
        nint F(string name)
        {
            // The export is a variable that holds the function's address, not the function itself,
            // so it has to be read through once more; calling the slot directly would execute
            // data.
            var slot = NativeLibrary.GetExport(lib, "glad_" + name);
            var fn = *(nint*)slot;
            // Zero means the variable was never filled, either because the driver lacks the
            // function or because no context has been set up yet.
            if (fn == 0)
                throw new InvalidOperationException($"OpenGL function {name} is not available; the renderer needs OpenGL 3.3.");
            return fn;
        }
        // Each cast repeats the type of the field it fills. The compiler checks the cast against
        // the field but cannot check it against the native function, so when adding one, take the
        // parameters from the GL signature.
        enable = (delegate* unmanaged<uint, void>)F("glEnable");
        disable = (delegate* unmanaged<uint, void>)F("glDisable");
        clearFn = (delegate* unmanaged<uint, void>)F("glClear");
        useProgram = (delegate* unmanaged<uint, void>)F("glUseProgram");
        bindVertexArray = (delegate* unmanaged<uint, void>)F("glBindVertexArray");
        activeTexture = (delegate* unmanaged<uint, void>)F("glActiveTexture");
        depthFunc = (delegate* unmanaged<uint, void>)F("glDepthFunc");
        cullFace = (delegate* unmanaged<uint, void>)F("glCullFace");
        frontFace = (delegate* unmanaged<uint, void>)F("glFrontFace");
        compileShader = (delegate* unmanaged<uint, void>)F("glCompileShader");
        linkProgram = (delegate* unmanaged<uint, void>)F("glLinkProgram");
        deleteShader = (delegate* unmanaged<uint, void>)F("glDeleteShader");
        deleteProgram = (delegate* unmanaged<uint, void>)F("glDeleteProgram");
        generateMipmap = (delegate* unmanaged<uint, void>)F("glGenerateMipmap");
        depthMask = (delegate* unmanaged<byte, void>)F("glDepthMask");
        clearColor = (delegate* unmanaged<float, float, float, float, void>)F("glClearColor");
        clearDepth = (delegate* unmanaged<double, void>)F("glClearDepth");
        viewport = (delegate* unmanaged<int, int, int, int, void>)F("glViewport");
        scissor = (delegate* unmanaged<int, int, int, int, void>)F("glScissor");
        blendFuncSeparate = (delegate* unmanaged<uint, uint, uint, uint, void>)F("glBlendFuncSeparate");
        blendEquation = (delegate* unmanaged<uint, void>)F("glBlendEquation");
        drawBuffer = (delegate* unmanaged<uint, void>)F("glDrawBuffer");
        readBuffer = (delegate* unmanaged<uint, void>)F("glReadBuffer");
        colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)F("glColorMask");
        polygonOffset = (delegate* unmanaged<float, float, void>)F("glPolygonOffset");
        genBuffers = (delegate* unmanaged<int, uint*, void>)F("glGenBuffers");
        deleteBuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteBuffers");
        genVertexArrays = (delegate* unmanaged<int, uint*, void>)F("glGenVertexArrays");
        deleteVertexArrays = (delegate* unmanaged<int, uint*, void>)F("glDeleteVertexArrays");
        genTextures = (delegate* unmanaged<int, uint*, void>)F("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)F("glDeleteTextures");
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteFramebuffers");
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)F("glDeleteRenderbuffers");
        bindBuffer = (delegate* unmanaged<uint, uint, void>)F("glBindBuffer");
        bindTexture = (delegate* unmanaged<uint, uint, void>)F("glBindTexture");
        bindFramebuffer = (delegate* unmanaged<uint, uint, void>)F("glBindFramebuffer");
        bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)F("glBindRenderbuffer");
        attachShader = (delegate* unmanaged<uint, uint, void>)F("glAttachShader");
        bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)F("glBufferData");
        bufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)F("glBufferSubData");
        enableVertexAttribArray = (delegate* unmanaged<uint, void>)F("glEnableVertexAttribArray");
        vertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)F("glVertexAttribPointer");
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)F("glDrawElements");
        drawArrays = (delegate* unmanaged<uint, int, int, void>)F("glDrawArrays");
        createShader = (delegate* unmanaged<uint, uint>)F("glCreateShader");
        createProgram = (delegate* unmanaged<uint>)F("glCreateProgram");
        shaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)F("glShaderSource");
        getShaderiv = (delegate* unmanaged<uint, uint, int*, void>)F("glGetShaderiv");
        getProgramiv = (delegate* unmanaged<uint, uint, int*, void>)F("glGetProgramiv");
        getShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)F("glGetShaderInfoLog");
        getProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)F("glGetProgramInfoLog");
        bindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)F("glBindAttribLocation");
        getUniformLocation = (delegate* unmanaged<uint, byte*, int>)F("glGetUniformLocation");
        uniform1i = (delegate* unmanaged<int, int, void>)F("glUniform1i");
        uniform1f = (delegate* unmanaged<int, float, void>)F("glUniform1f");
        uniform2f = (delegate* unmanaged<int, float, float, void>)F("glUniform2f");
        uniform3f = (delegate* unmanaged<int, float, float, float, void>)F("glUniform3f");
        uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)F("glUniform4f");
        uniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)F("glUniformMatrix4fv");
        texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)F("glTexImage2D");
        texParameteri = (delegate* unmanaged<uint, uint, int, void>)F("glTexParameteri");
        pixelStorei = (delegate* unmanaged<uint, int, void>)F("glPixelStorei");
        framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)F("glFramebufferTexture2D");
        framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)F("glFramebufferRenderbuffer");
        checkFramebufferStatus = (delegate* unmanaged<uint, uint>)F("glCheckFramebufferStatus");
        renderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)F("glRenderbufferStorage");
        renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)F("glRenderbufferStorageMultisample");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)F("glBlitFramebuffer");
        readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)F("glReadPixels");
        getTexImage = (delegate* unmanaged<uint, int, uint, uint, void*, void>)F("glGetTexImage");
        getIntegerv = (delegate* unmanaged<uint, int*, void>)F("glGetIntegerv");
        finish = (delegate* unmanaged<void>)F("glFinish");
        // Set last, once each lookup above has succeeded.
        Loaded = true;
    }

    public static void Enable(uint cap) => enable(cap);
    public static void Disable(uint cap) => disable(cap);
    /// <summary>
    /// Clearing obeys the scissor box and the write masks: with DepthMask(false) in force, a depth
    /// clear changes nothing.
    /// </summary>
    public static void Clear(uint mask) => clearFn(mask);
    public static void ClearColor(float r, float g, float b, float a) => clearColor(r, g, b, a);
    public static void ClearDepth(double d) => clearDepth(d);
    public static void Viewport(int x, int y, int w, int h) => viewport(x, y, w, h);
    public static void Scissor(int x, int y, int w, int h) => scissor(x, y, w, h);
    public static void DepthFunc(uint f) => depthFunc(f);
    public static void DepthMask(bool write) => depthMask(write ? (byte)1 : (byte)0);
    public static void CullFace(uint face) => cullFace(face);
    public static void FrontFace(uint mode) => frontFace(mode);
    /// <summary>
    /// Colour and alpha get their own factors, so a draw can blend its colour while treating the
    /// target's alpha differently.
    /// </summary>
    public static void BlendFuncSeparate(uint srcRgb, uint dstRgb, uint srcA, uint dstA) => blendFuncSeparate(srcRgb, dstRgb, srcA, dstA);
    public static void BlendEquation(uint mode) => blendEquation(mode);
    public static void DrawBuffer(uint mode) => drawBuffer(mode);
    public static void ReadBuffer(uint mode) => readBuffer(mode);
    public static void ColorMask(bool r, bool g, bool b, bool a) => colorMask(B(r), B(g), B(b), B(a));
    public static void PolygonOffset(float factor, float units) => polygonOffset(factor, units);
    public static void UseProgram(uint program) => useProgram(program);
    public static void BindVertexArray(uint vao) => bindVertexArray(vao);
    /// <summary>
    /// Takes a plain unit number and adds it to the first unit's constant: unit 2 becomes 0x84C2.
    /// </summary>
    public static void ActiveTexture(int unit) => activeTexture(Texture0 + (uint)unit);

    /// <summary>
    /// The unit textures are bound on while they are made or filled: one no draw samples, so a
    /// texture first used in the middle of a frame does not replace what the draws have bound.
    /// </summary>
    public const int UploadUnit = 7;

    /// <summary>
    /// Leaves the upload unit active. A later BindTexture therefore also lands on unit 7 until
    /// ActiveTexture picks another, so draws must choose their unit before binding what they
    /// sample.
    /// </summary>
    public static void BindForUpload(uint texture)
    {
        activeTexture(Texture0 + UploadUnit);
        bindTexture(Texture2D, texture);
    }
    /// <summary>
    /// Binds on whichever unit is active at the moment, so the order of ActiveTexture and
    /// BindTexture matters.
    /// </summary>
    public static void BindTexture(uint target, uint texture) => bindTexture(target, texture);
    public static void BindBuffer(uint target, uint buffer) => bindBuffer(target, buffer);
    public static void BindFramebuffer(uint target, uint fbo) => bindFramebuffer(target, fbo);
    public static void BindRenderbuffer(uint rbo) => bindRenderbuffer(Renderbuffer, rbo);
    public static void GenerateMipmap(uint target) => generateMipmap(target);
    public static void Finish() => finish();
    /// <summary>
    /// Zero stands for no program and skips the native call, so an owner that never built one can
    /// still dispose, even if Load has not run.
    /// </summary>
    public static void DeleteProgram(uint program) { if (program != 0) deleteProgram(program); }

    /// <summary>
    /// GL writes the new name straight into a local on the stack, which needs no pinning. The other
    /// Gen methods work alike, asking for one name at a time.
    /// </summary>
    public static uint GenBuffer() { uint id; genBuffers(1, &id); return id; }
    /// <summary>
    /// The address passed is that of the parameter's copy, so the caller's own field keeps the old
    /// number after the delete. As in the other Delete methods, zero does nothing.
    /// </summary>
    public static void DeleteBuffer(uint id) { if (id != 0) deleteBuffers(1, &id); }
    public static uint GenVertexArray() { uint id; genVertexArrays(1, &id); return id; }
    public static void DeleteVertexArray(uint id) { if (id != 0) deleteVertexArrays(1, &id); }
    public static uint GenTexture() { uint id; genTextures(1, &id); return id; }
    public static void DeleteTexture(uint id) { if (id != 0) deleteTextures(1, &id); }
    public static uint GenFramebuffer() { uint id; genFramebuffers(1, &id); return id; }
    public static void DeleteFramebuffer(uint id) { if (id != 0) deleteFramebuffers(1, &id); }
    public static uint GenRenderbuffer() { uint id; genRenderbuffers(1, &id); return id; }
    public static void DeleteRenderbuffer(uint id) { if (id != 0) deleteRenderbuffers(1, &id); }

    /// <summary>
    /// Replaces the whole store of the buffer bound to target. GL wants the size in bytes, so the
    /// element count is multiplied by the element's size: 3 elements of 12 bytes give 36.
    /// </summary>
    public static void BufferData<T>(uint target, ReadOnlySpan<T> data, uint usage) where T : unmanaged
    {
        // The span is pinned only for the call, which is enough because GL copies the data before
        // returning. An empty span pins as null with size 0, which leaves an empty store.
        fixed (T* p = data)
            bufferData(target, (nint)(data.Length * sizeof(T)), p, usage);
    }

    /// <summary>
    /// Overwrites the start of the bound buffer's existing store and keeps its size and whatever
    /// lies beyond the data. BufferData must already have made the store at least this large, or GL
    /// rejects the call and leaves the contents as they were.
    /// </summary>
    public static void BufferSubData<T>(uint target, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data)
            bufferSubData(target, 0, (nint)(data.Length * sizeof(T)), p);
    }

    /// <summary>
    /// Records the layout in the bound vertex array, together with the buffer bound to ArrayBuffer
    /// at this moment, so both must be bound first. Stride and offset are in bytes, and size is the
    /// number of components.
    /// </summary>
    public static void VertexAttrib(uint index, int size, uint type, bool normalized, int stride, int offset)
    {
        enableVertexAttribArray(index);
        // With a buffer bound, GL reads this pointer argument as a byte offset into it, so the
        // integer is cast and never dereferenced here.
        vertexAttribPointer(index, size, type, B(normalized), stride, (void*)offset);
    }

    /// <summary>
    /// Both arguments count indices, not triangles or bytes. The start is turned into a byte offset
    /// at 4 bytes per index, so firstIndex 6 becomes 24. Indices come from the element buffer held
    /// by the bound vertex array and must be 32-bit.
    /// </summary>
    public static void DrawElements(int count, int firstIndex) => drawElements(Triangles, count, UnsignedInt, (void*)(firstIndex * sizeof(uint)));

    /// <summary>
    /// Draws without an index buffer; first and count are in vertices, three to a triangle.
    /// </summary>
    public static void DrawArrays(int first, int count) => drawArrays(Triangles, first, count);

    /// <summary>Compiles and links a program with the attribute names bound to the locations given; throws with the driver's log on failure.</summary>
    public static uint BuildProgram(string vertexSource, string fragmentSource, params string[] attributes)
    {
        // Compile throws on bad source, so linking is reached only with two compiled shaders.
        var vs = Compile(VertexShader, vertexSource);
        var fs = Compile(FragmentShader, fragmentSource);
        var program = createProgram();
        attachShader(program, vs);
        attachShader(program, fs);
        // An attribute's place in the array is its location: the first name gets 0, the second 1.
        // This has to come before linking, since locations bound later take effect only at the
        // next link. Reordering the names changes which vertex data each one reads.
        for (int i = 0; i < attributes.Length; i++)
        {
            // This GL call takes no length, so the name needs its own terminating zero.
            var name = Encoding.ASCII.GetBytes(attributes[i] + "\0");
            fixed (byte* p = name)
                bindAttribLocation(program, (uint)i, p);
        }
        linkProgram(program);
        // The shaders are still attached, so GL only marks them for deletion and frees them along
        // with the program. The caller then has a single object to delete.
        deleteShader(vs);
        deleteShader(fs);
        int ok;
        getProgramiv(program, LinkStatus, &ok);
        if (ok == 0)
        {
            // The log belongs to the program, so it is read before the program is deleted.
            var log = InfoLog(program, getProgramInfoLog);
            deleteProgram(program);
            throw new InvalidOperationException("Shader link failed: " + log);
        }
        return program;
    }

    /// <summary>
    /// Returns a compiled shader that the caller must delete, or deletes it itself and throws with
    /// the log.
    /// </summary>
    private static uint Compile(uint kind, string source)
    {
        var shader = createShader(kind);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            // glShaderSource takes an array of strings and an array of lengths; here each has one
            // element, the addresses of these two locals. Because the length is given in bytes,
            // the source needs no terminating zero.
            var ptr = p;
            int len = bytes.Length;
            shaderSource(shader, 1, &ptr, &len);
        }
        compileShader(shader);
        int ok;
        getShaderiv(shader, CompileStatus, &ok);
        if (ok == 0)
        {
            // Read before the delete below, which discards the log with the shader.
            var log = InfoLog(shader, getShaderInfoLog);
            deleteShader(shader);
            throw new InvalidOperationException((kind == VertexShader ? "Vertex" : "Fragment") + " shader compile failed: " + log);
        }
        return shader;
    }

    /// <summary>
    /// Shared by shaders and programs, whose log functions have the same signature; read selects
    /// which one is called. At most 4095 bytes of text fit beside the terminator, so a longer log
    /// is cut off.
    /// </summary>
    private static string InfoLog(uint id, delegate* unmanaged<uint, int, int*, byte*, void> read)
    {
        var buffer = new byte[4096];
        int len;
        fixed (byte* p = buffer)
            read(id, buffer.Length, &len, p);
        // len is the number of bytes written without the terminator, so the unused rest of the
        // buffer stays out of the text.
        return Encoding.UTF8.GetString(buffer, 0, len);
    }

    /// <summary>
    /// Gives -1 when the linked program has no active uniform of that name, which includes one the
    /// shader compiler removed as unused. Setting a uniform at -1 is silently ignored, so a
    /// misspelt name shows only as a missing effect.
    /// </summary>
    public static int UniformLocation(uint program, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return getUniformLocation(program, p);
    }

    /// <summary>
    /// The Uniform overloads write to the program in use, so UseProgram comes first. The argument's
    /// type picks the GL call: 1 goes out as an integer, 1f as a float. GL refuses a value whose
    /// type does not fit the uniform, so samplers take the int overload and float uniforms need a
    /// float.
    /// </summary>
    public static void Uniform(int location, int v) => uniform1i(location, v);
    public static void Uniform(int location, float v) => uniform1f(location, v);
    public static void Uniform(int location, float x, float y) => uniform2f(location, x, y);
    public static void Uniform(int location, System.Numerics.Vector3 v) => uniform3f(location, v.X, v.Y, v.Z);
    public static void Uniform(int location, float x, float y, float z, float w) => uniform4f(location, x, y, z, w);

    /// <summary>
    /// Uploads a System.Numerics (row-vector) matrix untransposed: GLSL then reads its rows as
    /// columns, so <c>M * v</c> in a shader computes the engine's <c>v * M</c>.
    /// </summary>
    public static void Uniform(int location, in System.Numerics.Matrix4x4 m)
    {
        // The matrix is sixteen floats in a row, so its address serves as a float pointer. The 0
        // is GL's transpose flag, switched off. Pinning is needed because the reference may point
        // into an object on the managed heap.
        fixed (System.Numerics.Matrix4x4* p = &m)
            uniformMatrix4fv(location, 1, 0, (float*)p);
    }

    /// <summary>
    /// Fills level 0 of the texture bound on the active unit. Null pixels allocate the storage and
    /// leave its contents undefined, as suits a texture about to be rendered into.
    /// </summary>
    public static void TexImage2D(int internalFormat, int width, int height, uint format, uint type, void* pixels) =>
        texImage2D(Texture2D, 0, internalFormat, width, height, 0, format, type, pixels);

    /// <summary>One level of the bound 2D texture, read back as RGBA bytes.</summary>
    public static void GetTexImage(int level, Span<byte> rgba)
    {
        // The span must have room for the level's width × height × 4 bytes, since GL is not told
        // its length: a 64 × 32 level needs 8192.
        fixed (byte* p = rgba)
            getTexImage(Texture2D, level, Rgba, UnsignedByte, p);
    }

    /// <summary>One level of the bound 2D texture.</summary>
    public static void TexImage2D(int level, int internalFormat, int width, int height, uint format, uint type, void* pixels) =>
        texImage2D(Texture2D, level, internalFormat, width, height, 0, format, type, pixels);

    /// <summary>
    /// Changes the texture bound on the active unit, so it belongs after BindForUpload or
    /// BindTexture.
    /// </summary>
    public static void TexParameter(uint name, int value) => texParameteri(Texture2D, name, value);

    /// <summary>
    /// Stays in force for later transfers. It matters for rows whose byte length is not a multiple
    /// of four: a one-byte-per-pixel image 5 wide is read at 8 bytes per row under GL's default
    /// alignment of 4, and at 5 under 1.
    /// </summary>
    public static void PixelStore(uint name, int value) => pixelStorei(name, value);

    /// <summary>
    /// A depth texture of the given size, filtered as given and clamped at its edges, attached to a
    /// new framebuffer that draws no colour (left bound). The caller checks completeness.
    /// </summary>
    public static (uint Texture, uint Framebuffer) DepthOnlyTarget(int width, int height, int filter)
    {
        uint texture = GenTexture();
        // Uses the upload unit, so making a target does not disturb the textures bound for
        // drawing.
        BindForUpload(texture);
        // No pixels are supplied, so the format and type describe no data, but GL still requires
        // them to suit a depth format.
        TexImage2D(DepthComponent24, width, height, DepthComponent, UnsignedInt, null);
        TexParameter(TextureMinFilter, filter);
        TexParameter(TextureMagFilter, filter);
        TexParameter(TextureWrapS, ClampToEdge);
        TexParameter(TextureWrapT, ClampToEdge);
        uint fbo = GenFramebuffer();
        // Must precede the attachment and the two buffer settings below, which apply to the bound
        // framebuffer.
        BindFramebuffer(Framebuffer, fbo);
        FramebufferTexture(DepthAttachment, texture);
        // There is no colour attachment, and OpenGL 3.3 counts a framebuffer as incomplete if its
        // draw or read buffer names an attachment that is absent. Both settings are stored in this
        // framebuffer and leave others alone.
        DrawBuffer(None);
        ReadBuffer(None);
        // The caller owns both names and must delete each; the framebuffer's deletion does not
        // delete the texture.
        return (texture, fbo);
    }

    /// <summary>
    /// Attaches level 0 of a 2D texture to the framebuffer currently bound.
    /// </summary>
    public static void FramebufferTexture(uint attachment, uint texture) => framebufferTexture2D(Framebuffer, attachment, Texture2D, texture, 0);

    public static void FramebufferRenderbuffer(uint attachment, uint rbo) => framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, rbo);

    /// <summary>
    /// Asks about the bound framebuffer, so call it after the attachments are made and before
    /// binding another.
    /// </summary>
    public static bool FramebufferIsComplete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    /// <summary>
    /// Gives the bound renderbuffer its storage. A count of 1 or less takes the plain call, while 4
    /// asks for multisampling. Attachments of one framebuffer must agree in their sample count, so
    /// use the same value for its colour and depth.
    /// </summary>
    public static void RenderbufferStorage(int samples, int internalFormat, int width, int height)
    {
        if (samples > 1)
            renderbufferStorageMultisample(Renderbuffer, samples, (uint)internalFormat, width, height);
        else
            renderbufferStorage(Renderbuffer, (uint)internalFormat, width, height);
    }

    /// <summary>
    /// Copies the colour of the lower-left width × height area to the same place in another
    /// framebuffer; depth and stencil are not copied. If the source is multisampled and the target
    /// is not, the copy also resolves the samples.
    /// </summary>
    public static void BlitColor(uint from, uint to, int width, int height)
    {
        // Reading and drawing are bound separately and stay that way, so the caller must bind its
        // framebuffer again before going on.
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        // Source and target rectangles are equal, so nothing is scaled and nearest filtering loses
        // nothing.
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, (uint)Nearest);
    }

    /// <summary>
    /// Reads from the framebuffer bound for reading. Rows arrive bottom first, since GL's origin is
    /// the lower left, and the span must hold width × height × 4 bytes.
    /// </summary>
    public static void ReadPixels(int x, int y, int width, int height, Span<byte> rgba)
    {
        // Packs rows without padding between them; the setting remains after the call.
        pixelStorei(PackAlignment, 1);
        fixed (byte* p = rgba)
            readPixels(x, y, width, height, Rgba, UnsignedByte, p);
    }

    public static int GetInteger(uint name)
    {
        // Some queries write more than one value, the viewport for instance writes four, so there
        // is room for four although only the first is returned.
        int* v = stackalloc int[4];
        getIntegerv(name, v);
        return v[0];
    }

    /// <summary>
    /// Converts to GL's one-byte boolean, where 1 is true and 0 is false.
    /// </summary>
    private static byte B(bool v) => v ? (byte)1 : (byte)0;
}
