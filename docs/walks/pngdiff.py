"""Compares two same-sized 8-bit PNG screenshots pixel by pixel (no libraries needed).

usage: python3 pngdiff.py A.png B.png [more pairs...]
Prints, per pair, the largest difference of any channel (0-255), how many pixels differ at all,
and how many differ by more than 8. Exits 1 when the sizes differ.
"""
import struct, sys, zlib


def read_png(path):
    d = open(path, 'rb').read()
    assert d[:8] == b'\x89PNG\r\n\x1a\n', path + ': not a PNG'
    pos, idat = 8, []
    w = h = bpp = 0
    while pos < len(d):
        n, t = struct.unpack('>I4s', d[pos:pos + 8])
        body = d[pos + 8:pos + 8 + n]
        if t == b'IHDR':
            w, h, depth, ctype = struct.unpack('>IIBB', body[:10])
            assert depth == 8 and ctype in (2, 6), path + ': only 8-bit RGB or RGBA'
            bpp = 3 if ctype == 2 else 4
        elif t == b'IDAT':
            idat.append(body)
        pos += 12 + n
    raw = zlib.decompress(b''.join(idat))
    stride = w * bpp
    out = bytearray(h * stride)
    prev = bytearray(stride)
    for y in range(h):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        if f == 1:
            for i in range(bpp, stride): line[i] = (line[i] + line[i - bpp]) & 255
        elif f == 2:
            for i in range(stride): line[i] = (line[i] + prev[i]) & 255
        elif f == 3:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                line[i] = (line[i] + ((a + prev[i]) >> 1)) & 255
        elif f == 4:
            for i in range(stride):
                a = line[i - bpp] if i >= bpp else 0
                b = prev[i]
                c = prev[i - bpp] if i >= bpp else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                pr = a if pa <= pb and pa <= pc else (b if pb <= pc else c)
                line[i] = (line[i] + pr) & 255
        out[y * stride:(y + 1) * stride] = line
        prev = line
    return w, h, bpp, out


def compare(a, b):
    wa, ha, ba, pa = read_png(a)
    wb, hb, bb, pb = read_png(b)
    if (wa, ha) != (wb, hb):
        print(f'{a} {b}: sizes differ {wa}x{ha} / {wb}x{hb}')
        return False
    worst = differ = big = 0
    for i in range(wa * ha):
        m = max(abs(pa[i * ba + k] - pb[i * bb + k]) for k in range(3))
        if m:
            differ += 1
            if m > 8: big += 1
            if m > worst: worst = m
    print(f'{a} {b}: largest difference {worst}, pixels differing {differ} of {wa * ha}, by more than 8: {big}')
    return True


ok = True
args = sys.argv[1:]
for i in range(0, len(args) - 1, 2):
    ok = compare(args[i], args[i + 1]) and ok
sys.exit(0 if ok else 1)
