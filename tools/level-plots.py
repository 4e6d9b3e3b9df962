#!/usr/bin/env python3
"""Draws each act's difficulty over its levels, one panel per control, as PNGs in docs/plots/.

Reads the figures tables of docs/levels.md (the output of `kessi --level-figures --seeds 10`), the
kind of each level (teach, test, twist, rest) from its "what each level does" table, and the acts'
pages from src/game/levels/LevelCatalog.cs. Needs nothing but python3: the PNGs are drawn here.

    python3 tools/level-plots.py [--doc docs/levels.md] [--out docs/plots]
"""
import argparse
import os
import re
import struct
import zlib

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

# 5 x 7 glyphs, one string of 7 rows of 5 bits per character
FONT = {
    'A': '01110 10001 10001 11111 10001 10001 10001', 'B': '11110 10001 10001 11110 10001 10001 11110',
    'C': '01110 10001 10000 10000 10000 10001 01110', 'D': '11110 10001 10001 10001 10001 10001 11110',
    'E': '11111 10000 10000 11110 10000 10000 11111', 'F': '11111 10000 10000 11110 10000 10000 10000',
    'G': '01110 10001 10000 10111 10001 10001 01111', 'H': '10001 10001 10001 11111 10001 10001 10001',
    'I': '01110 00100 00100 00100 00100 00100 01110', 'J': '00111 00010 00010 00010 00010 10010 01100',
    'K': '10001 10010 10100 11000 10100 10010 10001', 'L': '10000 10000 10000 10000 10000 10000 11111',
    'M': '10001 11011 10101 10101 10001 10001 10001', 'N': '10001 11001 10101 10011 10001 10001 10001',
    'O': '01110 10001 10001 10001 10001 10001 01110', 'P': '11110 10001 10001 11110 10000 10000 10000',
    'Q': '01110 10001 10001 10001 10101 10010 01101', 'R': '11110 10001 10001 11110 10100 10010 10001',
    'S': '01111 10000 10000 01110 00001 00001 11110', 'T': '11111 00100 00100 00100 00100 00100 00100',
    'U': '10001 10001 10001 10001 10001 10001 01110', 'V': '10001 10001 10001 10001 10001 01010 00100',
    'W': '10001 10001 10001 10101 10101 10101 01010', 'X': '10001 10001 01010 00100 01010 10001 10001',
    'Y': '10001 10001 01010 00100 00100 00100 00100', 'Z': '11111 00001 00010 00100 01000 10000 11111',
    '0': '01110 10001 10011 10101 11001 10001 01110', '1': '00100 01100 00100 00100 00100 00100 01110',
    '2': '01110 10001 00001 00010 00100 01000 11111', '3': '11111 00010 00100 00010 00001 10001 01110',
    '4': '00010 00110 01010 10010 11111 00010 00010', '5': '11111 10000 11110 00001 00001 10001 01110',
    '6': '00110 01000 10000 11110 10001 10001 01110', '7': '11111 00001 00010 00100 01000 01000 01000',
    '8': '01110 10001 10001 01110 10001 10001 01110', '9': '01110 10001 10001 01111 00001 00010 01100',
    ' ': '00000 00000 00000 00000 00000 00000 00000', '-': '00000 00000 00000 11111 00000 00000 00000',
    '.': '00000 00000 00000 00000 00000 01100 01100', '/': '00001 00010 00010 00100 01000 01000 10000',
    '(': '00010 00100 01000 01000 01000 00100 00010', ')': '01000 00100 00010 00010 00010 00100 01000',
    ':': '00000 01100 01100 00000 01100 01100 00000', ',': '00000 00000 00000 00000 01100 00100 01000',
    '+': '00000 00100 00100 11111 00100 00100 00000', '=': '00000 00000 11111 00000 11111 00000 00000',
}

WHITE, INK, GRID, PAGE = (255, 255, 255), (30, 30, 40), (225, 228, 235), (150, 150, 170)
KIND_COLOUR = {'teach': (40, 120, 220), 'test': (220, 80, 40), 'twist': (150, 60, 190), 'rest': (40, 160, 80), None: (120, 120, 120)}
CONTROL_COLOUR = {'drag': (60, 90, 160), 'teleport': (30, 140, 140), 'shield': (190, 110, 30), 'meteor': (170, 50, 90)}


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(bytes(WHITE) * (w * h))

    def dot(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = 3 * (y * self.w + x)
            self.px[i:i + 3] = bytes(c)

    def rect(self, x0, y0, x1, y1, c):
        for y in range(max(0, int(y0)), min(self.h, int(y1) + 1)):
            for x in range(max(0, int(x0)), min(self.w, int(x1) + 1)):
                self.dot(x, y, c)

    def line(self, x0, y0, x1, y1, c, width=1, dash=0):
        steps = int(max(abs(x1 - x0), abs(y1 - y0))) + 1
        r = width // 2
        for i in range(steps + 1):
            if dash and (i // dash) % 2:
                continue
            t = i / steps
            x, y = int(round(x0 + (x1 - x0) * t)), int(round(y0 + (y1 - y0) * t))
            self.rect(x - r, y - r, x + r - (1 - width % 2), y + r - (1 - width % 2), c)

    def marker(self, x, y, kind, c, size=6):
        x, y = int(x), int(y)
        for dy in range(-size, size + 1):
            for dx in range(-size, size + 1):
                inside = {
                    'teach': dy >= -size and abs(dx) * 2 <= dy + size,    # a triangle, point up
                    'test': dx * dx + dy * dy <= size * size,            # a disc
                    'twist': abs(dx) + abs(dy) <= size,                  # a diamond
                    'rest': size * size * 0.45 <= dx * dx + dy * dy <= size * size,  # a ring
                }.get(kind, abs(dx) <= size * 0.7 and abs(dy) <= size * 0.7)
                if inside:
                    self.dot(x + dx, y + dy, c)

    def text(self, x, y, s, c=INK, scale=2):
        for ch in s.upper():
            rows = FONT.get(ch, FONT[' ']).split()
            for ry, row in enumerate(rows):
                for rx, bit in enumerate(row):
                    if bit == '1':
                        self.rect(x + rx * scale, y + ry * scale, x + rx * scale + scale - 1, y + ry * scale + scale - 1, c)
            x += 6 * scale

    def png(self, path):
        raw = b''.join(b'\x00' + bytes(self.px[3 * y * self.w:3 * (y + 1) * self.w]) for y in range(self.h))

        def chunk(tag, data):
            return struct.pack('>I', len(data)) + tag + data + struct.pack('>I', zlib.crc32(tag + data) & 0xffffffff)
        with open(path, 'wb') as f:
            f.write(b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', self.w, self.h, 8, 2, 0, 0, 0))
                    + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))


def text_width(s, scale=2):
    return 6 * scale * len(s)


def read_doc(path):
    """(figures, kinds): level -> (control, difficulty or None); level -> kind."""
    figures, kinds = {}, {}
    for line in open(path, encoding='utf-8'):
        cells = [c.strip() for c in line.strip().strip('|').split('|')]
        if len(cells) >= 15 and re.fullmatch(r'\d{3}', cells[0]) and cells[1] in CONTROL_COLOUR:
            d = cells[14]
            figures[int(cells[0])] = (cells[1], float(d) if re.fullmatch(r'-?[\d.]+', d) else None)
        elif len(cells) >= 4 and re.fullmatch(r'\d{3}', cells[0]) and cells[2] in KIND_COLOUR:
            kinds[int(cells[0])] = cells[2]
    return figures, kinds


def read_acts(path):
    acts = []
    for m in re.finditer(r'new\((\d), (\d{3}), (\d{3}), \[([\d, ]+)\]', open(path, encoding='utf-8').read()):
        acts.append((int(m.group(1)), int(m.group(2)), int(m.group(3)), [int(p) for p in m.group(4).split(',')]))
    return acts


ROMAN = {1: 'I', 2: 'II', 3: 'III', 4: 'IV'}


def nice_top(v):
    for step in (1, 2, 5, 10, 20, 25, 50, 100, 200, 250, 500, 1000):
        if v <= step * 5:
            return step * 5, step
    return v, v / 5


def plot_act(act, first, last, pages, figures, kinds, out):
    levels = [n for n in range(first, last + 1) if n in figures]
    controls = [c for c in CONTROL_COLOUR if any(figures[n][0] == c for n in levels)]
    W, left, right, top, panel_h, gap = 1280, 90, 30, 70, 230, 50
    H = top + len(controls) * (panel_h + gap) + 60
    cv = Canvas(W, H)
    title = f'ACT {ROMAN[act]}: DIFFICULTY PER LEVEL, ONE PANEL A CONTROL (EACH ITS OWN SCALE)'
    cv.text(left, 20, title, INK, 2)
    # the legend: the kind of each level
    lx = W - right - 4 * 110
    for k in ('teach', 'test', 'twist', 'rest'):
        cv.marker(lx + 6, 56, k, KIND_COLOUR[k], 6)
        cv.text(lx + 18, 50, k, INK, 2)
        lx += 110
    span = max(1, last - first)

    def X(n):
        return left + (n - first) * (W - left - right) / span

    for i, control in enumerate(controls):
        y0 = top + i * (panel_h + gap) + 20
        y1 = y0 + panel_h
        mine = [n for n in levels if figures[n][0] == control and figures[n][1] is not None]
        peak = max([figures[n][1] for n in mine] + [1])
        vmax, step = nice_top(peak * 1.05)

        def Y(v):
            return y1 - v / vmax * panel_h
        cv.text(left, y0 - 18, control, CONTROL_COLOUR[control], 2)
        t = 0
        while t <= vmax + 1e-6:
            cv.line(left, Y(t), W - right, Y(t), GRID)
            label = f'{t:g}'
            cv.text(left - 8 - text_width(label), int(Y(t)) - 7, label, INK, 2)
            t += step
        for p in pages[1:]:
            cv.line(X(p) - 0.5 * (W - left - right) / span, y0, X(p) - 0.5 * (W - left - right) / span, y1, PAGE, 1, dash=4)
        cv.line(left, y1, W - right, y1, INK)
        cv.line(left, y0, left, y1, INK)
        # the sawtooth: this control's levels in order, joined
        for a, b in zip(mine, mine[1:]):
            cv.line(X(a), Y(figures[a][1]), X(b), Y(figures[b][1]), CONTROL_COLOUR[control], 2)
        for n in mine:
            cv.marker(X(n), Y(figures[n][1]), kinds.get(n), KIND_COLOUR[kinds.get(n)], 6)
        # level numbers under the axis, every other one where they would crowd
        every = 1 if span <= 30 else 2
        for n in levels:
            if (n - first) % every == 0 or n in pages:
                s = str(n)[1:]
                cv.text(int(X(n)) - text_width(s, 1) // 2, y1 + 6, s, INK if figures[n][0] == control else PAGE, 1)
    cv.text(left, H - 30, f'LEVELS {first}-{last}; DASHED LINES: PAGES. FROM DOCS/LEVELS.MD, KESSI --LEVEL-FIGURES --SEEDS 10', PAGE, 1)
    path = os.path.join(out, f'difficulty-act-{act}.png')
    cv.png(path)
    return path


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument('--doc', default=os.path.join(ROOT, 'docs', 'levels.md'))
    ap.add_argument('--catalog', default=os.path.join(ROOT, 'src', 'game', 'levels', 'LevelCatalog.cs'))
    ap.add_argument('--out', default=os.path.join(ROOT, 'docs', 'plots'))
    a = ap.parse_args()
    figures, kinds = read_doc(a.doc)
    os.makedirs(a.out, exist_ok=True)
    for act, first, last, pages in read_acts(a.catalog):
        print(plot_act(act, first, last, pages, figures, kinds, a.out))


if __name__ == '__main__':
    main()
