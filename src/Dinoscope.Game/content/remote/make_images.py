#!/usr/bin/env python3
"""Draws the sample menu-ad and more-games title cards: made-up sibling games of ours, bold block letters
over a dusk gradient with a ridge line. Standard library only; run from this folder to redraw them."""
import struct
import zlib

FONT = {  # 5x7 block letters, one string per row
    'A': ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    'B': ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    'C': ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    'D': ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    'E': ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    'F': ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    'G': ["01111", "10000", "10000", "10111", "10001", "10001", "01111"],
    'H': ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    'I': ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    'K': ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    'L': ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    'M': ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    'N': ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    'O': ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    'P': ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    'R': ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    'S': ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    'T': ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    'U': ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    'W': ["10001", "10001", "10001", "10101", "10101", "11011", "10001"],
    'Y': ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    ' ': ["00000"] * 7,
}


def png(path, w, h, px):
    raw = b"".join(b"\x00" + bytes(px[y * w * 4:(y + 1) * w * 4]) for y in range(h))

    def chunk(kind, data):
        c = kind + data
        return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def lerp(a, b, t):
    return tuple(int(a[i] + (b[i] - a[i]) * t) for i in range(3))


def text(px, w, h, s, cx, cy, scale, colour, shadow=(0, 0, 0)):
    width = len(s) * 6 * scale - scale
    x0, y0 = cx - width // 2, cy - 7 * scale // 2
    for off, col in (((scale // 3 + 1), shadow), (0, colour)):
        for i, ch in enumerate(s):
            glyph = FONT[ch]
            for gy in range(7):
                for gx in range(5):
                    if glyph[gy][gx] != "1":
                        continue
                    for yy in range(scale):
                        for xx in range(scale):
                            x = x0 + off + (i * 6 + gx) * scale + xx
                            y = y0 + off + gy * scale + yy
                            if 0 <= x < w and 0 <= y < h:
                                k = (y * w + x) * 4
                                px[k:k + 4] = [col[0], col[1], col[2], 255]


def card(path, w, h, top, bottom, ridge, title, subtitle, accent):
    px = [0] * (w * h * 4)
    for y in range(h):
        c = lerp(top, bottom, y / (h - 1))
        # a ridge line across the lower third, higher in the middle
        for x in range(w):
            t = x / (w - 1)
            ridge_y = h * (0.72 - 0.12 * (1 - abs(2 * t - 1)) - 0.03 * ((x * 7919) % 13) / 13)
            col = ridge if y > ridge_y else c
            k = (y * w + x) * 4
            px[k:k + 4] = [col[0], col[1], col[2], 255]
    # a frame in the accent colour
    b = max(3, w // 100)
    for y in range(h):
        for x in range(w):
            if x < b or y < b or x >= w - b or y >= h - b:
                k = (y * w + x) * 4
                px[k:k + 4] = [accent[0], accent[1], accent[2], 255]
    words = title.split("|")
    big = max(2, min(w // (max(len(s) for s in words) * 6 + 2), h // (len(words) * 9 + 6)))
    for i, line in enumerate(words):
        text(px, w, h, line, w // 2, int(h * 0.3) + i * big * 9, big, (255, 244, 214))
    text(px, w, h, subtitle, w // 2, int(h * 0.86), max(2, big // 3), accent)
    png(path, w, h, px)


if __name__ == "__main__":
    card("menuad_raptor_run.png", 480, 270, (34, 22, 60), (214, 110, 60), (28, 20, 30), "RAPTOR RUN", "PLAY FREE", (255, 196, 80))
    card("menuad_amber_canyon.png", 480, 270, (20, 44, 70), (230, 160, 70), (40, 26, 16), "AMBER|CANYON", "PLAY FREE", (255, 150, 40))
    card("menuad_sky_talons.png", 480, 270, (12, 40, 96), (120, 190, 230), (20, 50, 40), "SKY TALONS", "PLAY FREE", (120, 230, 255))
    card("mg_fossil_dig.png", 192, 192, (50, 30, 20), (170, 120, 70), (60, 40, 24), "FOSSIL|DIG", "NEW", (250, 210, 120))
    card("mg_tar_pit.png", 192, 192, (16, 16, 24), (90, 60, 110), (10, 10, 14), "TAR PIT", "NEW", (200, 140, 255))
    card("mg_swamp_stalk.png", 192, 192, (14, 40, 30), (90, 150, 90), (16, 30, 20), "SWAMP|STALK", "NEW", (160, 255, 140))
