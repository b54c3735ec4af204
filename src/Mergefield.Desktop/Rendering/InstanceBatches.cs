using Raylib_cs;

namespace Mergefield.Desktop.Rendering;

/// <summary>
/// The frame's shapes as runs of instances of one mesh (and one texture), all in one buffer that goes to the GPU
/// once per frame, before the first draw. A grouped pass sorts its shapes by mesh (depth-tested opaque shapes and
/// shadow casters, where order does not matter); an ordered pass keeps the order it is given (blended shapes) and
/// only joins neighbours that share mesh and texture. With batching off every shape is a run of its own.
/// </summary>
internal sealed unsafe class InstanceBatches : IDisposable
{
    private ShapeInstance[] _instances = new ShapeInstance[1024];
    private int _instanceCount;
    private Batch[] _batches = new Batch[256];
    private int _batchCount;

    private ShapeInstance[] _staged = new ShapeInstance[512];
    private int[] _stagedMesh = new int[512];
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

    /// <summary>Adds a shape to the grouped pass being gathered.</summary>
    public void Stage(int mesh, in ShapeInstance instance)
    {
        if (_stagedCount == _staged.Length)
        {
            Array.Resize(ref _staged, _staged.Length * 2);
            Array.Resize(ref _stagedMesh, _stagedMesh.Length * 2);
        }
        _staged[_stagedCount] = instance;
        _stagedMesh[_stagedCount++] = mesh;
    }

    /// <summary>Closes the grouped pass: one run per mesh used (a counting sort, so nothing is allocated).</summary>
    public Range EmitGrouped(uint texture)
    {
        int firstBatch = _batchCount;
        EnsureInstances(_instanceCount + _stagedCount);
        if (!Batching)
        {
            for (int i = 0; i < _stagedCount; i++)
            {
                _instances[_instanceCount] = _staged[i];
                AddBatch(new Batch(_stagedMesh[i], texture, _instanceCount++, 1));
            }
        }
        else
        {
            Array.Clear(_perMesh);
            for (int i = 0; i < _stagedCount; i++) _perMesh[_stagedMesh[i] + 1]++;
            for (int m = 1; m < _perMesh.Length; m++)
            {
                int count = _perMesh[m];
                if (count > 0) AddBatch(new Batch(m - 1, texture, _instanceCount + _perMesh[m - 1], count));
                _perMesh[m] += _perMesh[m - 1];
            }
            // _perMesh[m] now holds where mesh m's instances start.
            for (int i = 0; i < _stagedCount; i++) _instances[_instanceCount + _perMesh[_stagedMesh[i]]++] = _staged[i];
            _instanceCount += _stagedCount;
        }
        _stagedCount = 0;
        return new Range(firstBatch, _batchCount - firstBatch);
    }

    public void BeginOrdered() => _orderedStart = _batchCount;

    /// <summary>Adds a shape to the ordered pass, after the ones already in it.</summary>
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

    /// <summary>Draws a pass's runs with the program already enabled, binding each run's texture to slot 0.</summary>
    public void Draw(Range range, ShapeMeshes meshes)
    {
        uint bound = uint.MaxValue;
        for (int i = range.First; i < range.First + range.Count; i++)
        {
            var b = _batches[i];
            if (b.Texture != bound)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(b.Texture);
                bound = b.Texture;
            }
            meshes[b.Mesh].Draw(_buffer, b.First, b.Count);
        }
    }

    private void AddBatch(Batch b)
    {
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount++] = b;
    }

    private void EnsureInstances(int needed)
    {
        if (needed <= _instances.Length) return;
        Array.Resize(ref _instances, Math.Max(needed, _instances.Length * 2));
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
