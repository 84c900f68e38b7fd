// Dents a mesh: every vertex within radiusCollisionArea of contactPoint (in world space) moves
// along velocity by (radius - distance) * multiply. Vertices come and go in the mesh's local
// space as x, y, z floats; mat takes them to world space (column vectors, row-major, so
// mat.s0123 is its first row) and its inverse brings them back.
// One work-item per vertex, 256 to a group; work-items past the end do nothing.

float3 to_world(const float16 m, const float3 v)
{
    return (float3)(m.s0 * v.x + m.s1 * v.y + m.s2 * v.z + m.s3,
                    m.s4 * v.x + m.s5 * v.y + m.s6 * v.z + m.s7,
                    m.s8 * v.x + m.s9 * v.y + m.sa * v.z + m.sb);
}

// Inverse of the affine map: the 3x3 part inverted by its cofactors, then the translation undone.
float3 to_local(const float16 m, const float3 w)
{
    float a = m.s0, b = m.s1, c = m.s2;
    float d = m.s4, e = m.s5, f = m.s6;
    float g = m.s8, h = m.s9, i = m.sa;
    float A = e * i - f * h, B = f * g - d * i, C = d * h - e * g;
    float inv = 1.0f / (a * A + b * B + c * C);
    float3 p = w - (float3)(m.s3, m.s7, m.sb);
    return (float3)((A * p.x + (c * h - b * i) * p.y + (b * f - c * e) * p.z) * inv,
                    (B * p.x + (a * i - c * g) * p.y + (c * d - a * f) * p.z) * inv,
                    (C * p.x + (b * g - a * h) * p.y + (a * e - b * d) * p.z) * inv);
}

__kernel __attribute__((reqd_work_group_size(256, 1, 1)))
void deform(__global float* verticesBuffer,
            const uint verticesBufferLength,
            const float16 mat,
            const float4 contactPoint,
            const float radiusCollisionArea,
            const float multiply,
            const float4 velocity)
{
    size_t id = get_global_id(0);
    if (id >= verticesBufferLength) return;
    __global float* p = verticesBuffer + id * 3;
    // A matrix with no inverse has no way back to the mesh: the vertex stays, as on the processor.
    float det = mat.s0 * (mat.s5 * mat.sa - mat.s6 * mat.s9) + mat.s1 * (mat.s6 * mat.s8 - mat.s4 * mat.sa)
              + mat.s2 * (mat.s4 * mat.s9 - mat.s5 * mat.s8);
    if (det == 0.0f || !isfinite(det)) return;
    float3 w = to_world(mat, (float3)(p[0], p[1], p[2]));
    float d = distance(contactPoint.xyz, w);
    if (d >= radiusCollisionArea) return;
    w += velocity.xyz * ((radiusCollisionArea - d) * multiply);
    float3 v = to_local(mat, w);
    p[0] = v.x;
    p[1] = v.y;
    p[2] = v.z;
}
