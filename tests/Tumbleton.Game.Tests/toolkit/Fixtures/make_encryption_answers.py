#!/usr/bin/env python3
"""Writes encryption-answers.json: the stored-text scheme computed by an independent AES implementation.

The scheme: AES-128-CBC, PKCS#7, key = UTF-8 bytes of the key text cut or zero-padded to 16 bytes, IV = the same
16 bytes, plaintext as UTF-8, ciphertext as standard Base64. Also checks the NIST vectors in nist-aes128.json with
the same library, so both fixtures are confirmed by one independent source.

Run once (python3 make_encryption_answers.py) and commit the output; needs the `cryptography` package.
"""
import base64
import hashlib
import json
import pathlib

from cryptography.hazmat.primitives import padding
from cryptography.hazmat.primitives.ciphers import Cipher, algorithms, modes

HERE = pathlib.Path(__file__).parent

CASES = [
    ("k4V!p9", "hello"),
    ("k4V!p9", ""),
    ("k4V!p9", "exactly sixteen!"),
    ("0123456789abcdef", "a text longer than one block, with a comma, and more"),
    ("0123456789abcdefTAIL", "keys longer than 16 bytes are cut"),
    ("clé", "ünïcödé text ✓"),
    ("", "an empty key is sixteen zero bytes"),
]


def key_bytes(key: str) -> bytes:
    raw = key.encode("utf-8")[:16]
    return raw + b"\0" * (16 - len(raw))


def encrypt(key: str, plain: bytes) -> str:
    k = key_bytes(key)
    padder = padding.PKCS7(128).padder()
    data = padder.update(plain) + padder.finalize()
    enc = Cipher(algorithms.AES(k), modes.CBC(k)).encryptor()
    return base64.b64encode(enc.update(data) + enc.finalize()).decode("ascii")


def check_nist() -> None:
    vectors = json.loads((HERE / "nist-aes128.json").read_text())
    for v in vectors:
        enc = Cipher(algorithms.AES(bytes.fromhex(v["key"])), modes.CBC(bytes.fromhex(v["iv"]))).encryptor()
        got = (enc.update(bytes.fromhex(v["plaintext"])) + enc.finalize()).hex()
        assert got == v["ciphertext"], (v["name"], got)


def main() -> None:
    check_nist()
    answers = [
        {
            "key": key,
            "plain": plain,
            "base64": encrypt(key, plain.encode("utf-8")),
            "md5": hashlib.md5(plain.encode("utf-8")).hexdigest().upper(),
        }
        for key, plain in CASES
    ]
    (HERE / "encryption-answers.json").write_text(json.dumps(answers, ensure_ascii=False, indent=2) + "\n", encoding="utf-8")


if __name__ == "__main__":
    main()
