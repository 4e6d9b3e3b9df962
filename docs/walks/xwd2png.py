import struct, sys, zlib
def conv(src, dst):
    d = open(src, 'rb').read()
    h = struct.unpack('>25I', d[:100])
    hs, w, hgt, order, bpp, bpl, nc = h[0], h[4], h[5], h[7], h[11], h[12], h[19]
    off = hs + nc * 12
    rows = []
    for y in range(hgt):
        line = d[off + y * bpl: off + y * bpl + w * 4]
        px = bytearray(w * 3)
        # little-endian 32-bit pixels: B G R X
        px[0::3] = line[2::4]; px[1::3] = line[1::4]; px[2::3] = line[0::4]
        rows.append(b'\x00' + bytes(px))
    raw = zlib.compress(b''.join(rows), 6)
    def chunk(t, b): return struct.pack('>I', len(b)) + t + b + struct.pack('>I', zlib.crc32(t + b) & 0xffffffff)
    png = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, hgt, 8, 2, 0, 0, 0)) + chunk(b'IDAT', raw) + chunk(b'IEND', b'')
    open(dst, 'wb').write(png)
conv(sys.argv[1], sys.argv[2])
