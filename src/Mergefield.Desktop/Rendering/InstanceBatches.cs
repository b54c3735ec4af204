using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// The frame's shapes as runs of instances of one mesh (and one texture, for sprites), all in one buffer that goes to the GPU
/// once per frame, before the first draw. A grouped pass sorts its shapes by mesh (depth-tested opaque shapes and
/// shadow casters, where order does not matter); an ordered pass keeps the order it is given (blended shapes) and
/// only joins neighbours that share mesh and texture. With batching off every shape is a run of its own.
/// </summary>
internal sealed unsafe class InstanceBatches : IDisposable
{
    // Sized once for the largest scene the game builds (the full board against the level with the most enemies,
    // every trap bought, hits flying: at most ~2,400 instances a frame, ~1,100 in one grouped pass, ~60 runs), with
    // room to spare, so no battle frame grows them. A larger scene still grows them rather than lose shapes.
    private const int MostInstances = 8192, MostStaged = 4096, MostBatches = 512;

    private ShapeInstance[] _instances = new ShapeInstance[MostInstances];
    private float[] _keys = new float[MostInstances];
    private int _instanceCount;
    private Batch[] _batches = new Batch[MostBatches];
    private int _batchCount;

    private ShapeInstance[] _staged = new ShapeInstance[MostStaged];
    private int[] _stagedMesh = new int[MostStaged];
    private float[] _stagedKey = new float[MostStaged];
    private int _stagedCount;
    private readonly int[] _perMesh;

    private int _orderedStart = -1;
    private uint _buffer;
    private int _bufferCapacity;

    public InstanceBatches(int meshCount) => _perMesh = new int[meshCount + 1];

    public bool Batching { get; set; } = true;

    private readonly record struct Batch(int Mesh, uint Texture, int First, int Count);

    /// <summary>A pass's runs: a span of the frame's batches.</summary>
    public readonly record struct Range(int First, int Count);

    public void Begin()
    {
        _instanceCount = 0;
        _batchCount = 0;
        _stagedCount = 0;
    }

    /// <summary>
    /// Adds a shape to the grouped pass being gathered. Runs are drawn by increasing <paramref name="depth"/> (the
    /// far side of the shape from the camera), and a run after the runs whose shapes are all nearer, so near
    /// shapes hide what is behind them before it is shaded.
    /// </summary>
    public void Stage(int mesh, in ShapeInstance instance, float depth = 0f)
    {
        if (_stagedCount == _staged.Length)
        {
            Array.Resize(ref _staged, _staged.Length * 2);
            Array.Resize(ref _stagedMesh, _stagedMesh.Length * 2);
            Array.Resize(ref _stagedKey, _stagedKey.Length * 2);
        }
        _staged[_stagedCount] = instance;
        _stagedKey[_stagedCount] = depth;
        _stagedMesh[_stagedCount++] = mesh;
    }

    /// <summary>Closes the grouped pass: one run per mesh used (a counting sort, so nothing is allocated).</summary>
    public Range EmitGrouped()
    {
        int firstBatch = _batchCount;
        EnsureInstances(_instanceCount + _stagedCount);
        if (!Batching)
        {
            for (int i = 0; i < _stagedCount; i++)
            {
                _instances[_instanceCount] = _staged[i];
                AddBatch(new Batch(_stagedMesh[i], 0, _instanceCount++, 1));
            }
        }
        else
        {
            Array.Clear(_perMesh);
            for (int i = 0; i < _stagedCount; i++) _perMesh[_stagedMesh[i] + 1]++;
            for (int m = 1; m < _perMesh.Length; m++)
            {
                int count = _perMesh[m];
                if (count > 0) AddBatch(new Batch(m - 1, 0, _instanceCount + _perMesh[m - 1], count));
                _perMesh[m] += _perMesh[m - 1];
            }
            // _perMesh[m] now holds where mesh m's instances start.
            for (int i = 0; i < _stagedCount; i++)
            {
                int at = _instanceCount + _perMesh[_stagedMesh[i]]++;
                _instances[at] = _staged[i];
                _keys[at] = _stagedKey[i];
            }
            _instanceCount += _stagedCount;
            SortNearFirst(firstBatch);
        }
        _stagedCount = 0;
        return new Range(firstBatch, _batchCount - firstBatch);
    }

    /// <summary>Sorts each run near to far, then the runs by their farthest shape.</summary>
    private void SortNearFirst(int firstBatch)
    {
        for (int i = firstBatch; i < _batchCount; i++)
        {
            var b = _batches[i];
            Array.Sort(_keys, _instances, b.First, b.Count);
        }
        for (int i = firstBatch + 1; i < _batchCount; i++)
        {
            var x = _batches[i];
            float far = _keys[x.First + x.Count - 1];
            int j = i - 1;
            while (j >= firstBatch && _keys[_batches[j].First + _batches[j].Count - 1] > far)
            {
                _batches[j + 1] = _batches[j];
                j--;
            }
            _batches[j + 1] = x;
        }
    }

    public void BeginOrdered() => _orderedStart = _batchCount;

    /// <summary>Adds a shape to the ordered pass, after the ones already in it; texture 0 is an untextured shape.</summary>
    public void AddOrdered(int mesh, uint texture, in ShapeInstance instance)
    {
        EnsureInstances(_instanceCount + 1);
        _instances[_instanceCount] = instance;
        if (Batching && _batchCount > _orderedStart)
        {
            ref var last = ref _batches[_batchCount - 1];
            if (last.Mesh == mesh && last.Texture == texture)
            {
                last = last with { Count = last.Count + 1 };
                _instanceCount++;
                return;
            }
        }
        AddBatch(new Batch(mesh, texture, _instanceCount++, 1));
    }

    public Range EndOrdered()
    {
        var r = new Range(_orderedStart, _batchCount - _orderedStart);
        _orderedStart = -1;
        return r;
    }

    /// <summary>Sends the frame's instances to the GPU; call once, after every pass is gathered.</summary>
    public void Upload()
    {
        if (_instanceCount == 0) return;
        int bytes = _instanceCount * sizeof(ShapeInstance);
        fixed (ShapeInstance* data = _instances)
        {
            if (_instanceCount > _bufferCapacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _bufferCapacity = _instances.Length;
                _buffer = Rlgl.LoadVertexBuffer(data, _bufferCapacity * sizeof(ShapeInstance), true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
            }
        }
    }

    /// <summary>
    /// Draws a pass's runs: untextured runs (texture 0) with <paramref name="shapeProgram"/>, textured ones with
    /// <paramref name="texturedProgram"/> and their texture bound to slot 0.
    /// </summary>
    public void Draw(Range range, ShapeMeshes meshes, uint shapeProgram, uint texturedProgram = 0)
    {
        uint program = 0, bound = 0;
        for (int i = range.First; i < range.First + range.Count; i++)
        {
            var b = _batches[i];
            uint wanted = b.Texture == 0 ? shapeProgram : texturedProgram;
            if (wanted != program)
            {
                Rlgl.EnableShader(wanted);
                program = wanted;
            }
            if (b.Texture != 0 && b.Texture != bound)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(b.Texture);
                bound = b.Texture;
            }
            meshes[b.Mesh].Draw(_buffer, b.First, b.Count);
        }
        Rlgl.DisableShader();
    }

    private void AddBatch(Batch b)
    {
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = b;
    }

    private void EnsureInstances(int needed)
    {
        if (needed <= _instances.Length) return;
        int size = Math.Max(needed, _instances.Length * 2);
        Array.Resize(ref _instances, size);
        Array.Resize(ref _keys, size);
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
