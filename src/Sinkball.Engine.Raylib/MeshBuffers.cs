using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Sinkball.Engine.Raylib;

/// <summary>Uploads the part of a batch's vertex array that the frame filled into one of its mesh's buffers.</summary>
internal static unsafe class MeshBuffers
{
    public static void Upload<T>(Mesh mesh, int buffer, T[] data, int count)
        where T : unmanaged
    {
        fixed (T* p = data)
        {
            RaylibApi.UpdateMeshBuffer(mesh, buffer, p, count * sizeof(T), 0);
        }
    }
}
