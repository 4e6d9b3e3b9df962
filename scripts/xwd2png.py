#!/usr/bin/env python3
"""Turns an X window dump (xwd -root, 24/32-bit TrueColor) on stdin into a PNG file: no imaging library needed."""
import struct, sys, zlib

def main(out_path):
    data = sys.stdin.buffer.read()
    (header_size, _version, _format, depth, width, height, _xoff, byte_order, _unit, _bit_order, _pad,
     bits_per_pixel, bytes_per_line, _visual, red_mask, green_mask, blue_mask, _bits_rgb, _entries,
     ncolors) = struct.unpack(">20I", data[:80])
    if bits_per_pixel != 32:
        sys.exit(f"xwd2png: {bits_per_pixel} bits per pixel is not handled")
    start = header_size + ncolors * 12
    endian = "<" if byte_order == 0 else ">"
    shifts = [(m & -m).bit_length() - 1 for m in (red_mask, green_mask, blue_mask)]
    rows = bytearray()
    for y in range(height):
        line = data[start + y * bytes_per_line:start + y * bytes_per_line + width * 4]
        rgb = bytearray()
        for (p,) in struct.iter_unpack(endian + "I", line):
            rgb += bytes(((p & red_mask) >> shifts[0], (p & green_mask) >> shifts[1], (p & blue_mask) >> shifts[2]))
        # the "Sub" filter: each byte less the one a pixel to its left, which packs a smooth sky much tighter
        rows.append(1)
        rows += bytes((rgb[i] - (rgb[i - 3] if i >= 3 else 0)) & 0xFF for i in range(len(rgb)))
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    with open(out_path, "wb") as f:
        f.write(png)

if __name__ == "__main__":
    main(sys.argv[1])
