#!/usr/bin/env python3
"""Structural similarity of two pictures of the same size: the mean SSIM of 8x8 blocks of luma
(C1 = (0.01*255)^2, C2 = (0.03*255)^2). For ImageMagick builds whose compare lacks -metric SSIM.
Usage: scripts/ssim.py A.png B.png  (prints one number, 1 for identical pictures)."""
import subprocess
import sys


def luma(path):
    raw = subprocess.run(["/usr/bin/convert", path, "-colorspace", "Gray", "-depth", "8", "pgm:-"],
                         check=True, capture_output=True).stdout
    # P5 header: magic, width, height, maxval, each followed by whitespace.
    fields, pos = [], 0
    while len(fields) < 4:
        while raw[pos:pos + 1].isspace():
            pos += 1
        start = pos
        while not raw[pos:pos + 1].isspace():
            pos += 1
        fields.append(raw[start:pos])
    pos += 1
    w, h = int(fields[1]), int(fields[2])
    return w, h, raw[pos:pos + w * h]


def ssim(a, b):
    wa, ha, pa = a
    wb, hb, pb = b
    if (wa, ha) != (wb, hb):
        raise SystemExit(f"sizes differ: {wa}x{ha} and {wb}x{hb}")
    c1, c2 = (0.01 * 255) ** 2, (0.03 * 255) ** 2
    total, blocks = 0.0, 0
    for by in range(0, ha - 7, 8):
        for bx in range(0, wa - 7, 8):
            sa = sb = saa = sbb = sab = 0
            for y in range(by, by + 8):
                row = y * wa + bx
                for x in range(8):
                    u, v = pa[row + x], pb[row + x]
                    sa += u
                    sb += v
                    saa += u * u
                    sbb += v * v
                    sab += u * v
            n = 64.0
            ma, mb = sa / n, sb / n
            va, vb = saa / n - ma * ma, sbb / n - mb * mb
            cov = sab / n - ma * mb
            total += ((2 * ma * mb + c1) * (2 * cov + c2)) / ((ma * ma + mb * mb + c1) * (va + vb + c2))
            blocks += 1
    return total / blocks


if __name__ == "__main__":
    if len(sys.argv) != 3:
        raise SystemExit(__doc__)
    print(f"{ssim(luma(sys.argv[1]), luma(sys.argv[2])):.4f}")
